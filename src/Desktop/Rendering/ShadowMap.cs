using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;
using Texture2D = Raylib_cs.Texture2D;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth image of the shadow casters seen from the sun, fitted around where the first
/// camera looks, which the lit shader samples (four lookups) to darken what lies behind them.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    // 2.5 cm texels over the 26-unit square; 2048 cost the software renderer a tenth of its frame rate to clear and sample.
    public const int Size = 1024;
    /// <summary>Texture unit the map is bound to while cameras draw (clear of the material's own maps).</summary>
    public const int Slot = 10;
    private const float HalfExtent = 13f;
    private const float Reach = 60f;

    // Only depth is kept, so casters are drawn without the default program's texture lookup and colour.
    private const string CasterFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D mTarget;
    private readonly Shader mCasterShader;

    private ShadowMap(RenderTexture2D target)
    {
        mTarget = target;
        mCasterShader = Raylib.LoadShaderFromMemory(null, CasterFragment);
        CasterMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(mCasterShader)) CasterMaterial = CasterMaterial with { Shader = mCasterShader };
    }

    /// <summary>The material shadow casters are drawn into the map with.</summary>
    public Raylib_cs.Material CasterMaterial { get; }

    public uint DepthTexture => mTarget.Depth.Id;

    /// <summary>The light's view-projection (raylib layout) of the last render.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>What the map takes in (engine world space) while its casters are drawn; casters outside it are left out.</summary>
    public ViewVolume Volume { get; private set; }

    /// <summary>A depth-only target, or null (with a warning) when the GPU will not make one.</summary>
    public static ShadowMap? TryCreate()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Log.Warning("Shadow maps are not available on this GPU; soft blob shadows are drawn instead");
            return null;
        }
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        return new ShadowMap(target);
    }

    /// <summary>Draws the casters <paramref name="drawCasters"/> puts out into the map, from the sun, around <paramref name="focus"/>'s view.</summary>
    public void Render(Light sun, Camera focus, Action drawCasters)
    {
        var f = focus.transform;
        var fwd = f.forward;
        // Centre the map where the view meets the ground (y = 0), or a little ahead when it looks up.
        float t = fwd.Y < -0.05f ? -f.position.Y / fwd.Y : 15f;
        var centre = f.position + fwd * Math.Clamp(t, 2f, 40f);
        var dir = Vector3.Normalize(sun.transform.forward);
        var eye = centre - dir * (Reach * 0.5f);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(RaylibSpace.Point(eye), RaylibSpace.Point(centre), RaylibSpace.Point(up));
        var proj = Matrix4x4.Transpose(RaylibSpace.Orthographic(HalfExtent, 1f, 0.5f, Reach));
        // Snap the centre to whole texels so the edges of shadows do not crawl as the camera glides.
        var texel = 2f * HalfExtent / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3(origin.X - MathF.Round(origin.X / texel) * texel, origin.Y - MathF.Round(origin.Y / texel) * texel, 0);
        view *= Matrix4x4.CreateTranslation(-snap);
        LightViewProjection = Matrix4x4.Transpose(view * proj);
        Volume = new ViewVolume(RaylibSpace.Mirror * view * proj); // engine points go to raylib space first

        Raylib.BeginTextureMode(mTarget);
        Rlgl.ClearScreenBuffers();
        Rlgl3D.Begin(0, 0, Size, Size, Matrix4x4.Transpose(proj), Matrix4x4.Transpose(view));
        drawCasters(); // sets face culling per caster
        Rlgl3D.End();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Binds the map for the lit shader while a camera draws.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(mCasterShader)) Raylib.UnloadShader(mCasterShader);
        Rlgl.UnloadTexture(mTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(mTarget.Id);
    }
}
