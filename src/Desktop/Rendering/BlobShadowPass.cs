using System.Numerics;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Soft contact shadows where the GPU has no shadow maps: a dark blob under every shadow-casting renderer, on the
/// highest shadow-receiving surface below it, pushed away from the sun and fading with height.
/// </summary>
[DrawPass]
public sealed class BlobShadowPass : IWorldDrawPass, IDisposable
{
    private Texture2D? mBlob;
    private readonly List<(Renderer renderer, Bounds bounds)> mCasters = new();
    private readonly List<(Renderer renderer, Bounds bounds)> mReceivers = new();

    public int Order => DrawOrder.Shadows;

    public void Draw(CameraView view)
    {
        var sun = view.Sun;
        if (sun is null || sun.shadows == LightShadows.None || view.Renderer.ShadowsMapped) return;
        mBlob ??= MakeBlob();
        mCasters.Clear();
        mReceivers.Clear();
        foreach (var r in view.Renderer.RendererSnapshot())
        {
            if (r.isVisible && r.shadowCastingMode == ShadowCastingMode.On && view.Sees(r.gameObject))
            {
                // a static batch casts for each of the boxes it draws
                if (r is MeshRenderer { staticBatchParts: { Count: > 0 } parts })
                    foreach (var part in parts) mCasters.Add((r, part));
                else mCasters.Add((r, r.bounds));
            }
            if (r.isVisible && r.receiveShadows) mReceivers.Add((r, r.bounds));
        }
        var light = sun.transform.forward;
        // The sideways slide per unit of height grows as the sun sinks. The 0.35 floor limits it:
        // a light.Y of -0.1 scales by about 2.86 instead of 10.
        var push = new Vector2(light.X, light.Z) * (1f / MathF.Max(0.35f, -light.Y));
        // Flushes what is already batched, which would otherwise be drawn under the state changed
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(mBlob.Value.Id);
        Rlgl.Begin(7); // quads
        foreach (var (c, b) in mCasters)
        {
            if (b.extents.Y <= 0.001f && b.extents.X > 2f) continue; // floors cast nothing useful
            float? top = null;
            foreach (var (r, rb) in mReceivers)
            {
                if (r == c) continue;
                if (b.center.X < rb.min.X || b.center.X > rb.max.X || b.center.Z < rb.min.Z || b.center.Z > rb.max.Z) continue;
                // A surface may reach 0.05 above the caster's underside and still count, so an
                // object sunk slightly into its floor keeps its shadow.
                if (rb.max.Y > b.min.Y + 0.05f) continue;
                if (top is null || rb.max.Y > top) top = rb.max.Y;
            }
            if (top is not float y) continue;
            float height = b.min.Y - y;
            // Full strength at contact, half at a height of 1.5, gone from 3 up; the clamp also
            // absorbs the slightly negative heights let through above.
            float fade = Math.Clamp(1f - height / 3f, 0f, 1f);
            if (fade <= 0) continue;
            float radius = MathF.Max(b.extents.X, b.extents.Z) * (1.35f + height * 0.15f);
            // The slide uses the height of the caster's middle above the surface, so even an
            // object resting on it gets some offset.
            var centre = new Vector2(b.center.X, b.center.Z) + push * (height + b.extents.Y) * 0.35f;
            byte alpha = (byte)(255 * sun.shadowStrength * fade);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Corner(centre, -radius, -radius, y, 0, 0);
            Corner(centre, -radius, radius, y, 0, 1);
            Corner(centre, radius, radius, y, 1, 1);
            Corner(centre, radius, -radius, y, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector2 c, float dx, float dz, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // Raised 0.012 above the surface so the two do not flicker at equal depth.
        var p = RaylibSpace.Point(new Vector3(c.X + dx, y + 0.012f, c.Y + dz));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Texture2D MakeBlob()
    {
        var img = Raylib.GenImageGradientRadial(128, 128, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        if (mBlob is { } b) Raylib.UnloadTexture(b);
        mBlob = null;
    }
}
