using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>
/// The slowed-time look over the main camera's world, under the interface: a cool, greyed wash and a soft dark
/// vignette, as strong as <see cref="ScreenEffects.slowMotion"/>. Two blended quads; nothing is read back.
/// </summary>
[DrawPass]
public sealed class SlowMotionPass : IWorldDrawPass
{
    private static readonly Vector3 Wash = new(0.42f, 0.55f, 0.78f);
    private const float WashAlpha = 0.26f;
    private const float VignetteAlpha = 0.75f;

    private Engine.Texture2D? mVignette;
    private bool mLoaded;

    public int Order => DrawOrder.WorldCanvas - 100;

    public void Draw(CameraView view)
    {
        float k = ScreenEffects.slowMotion;
        if (k <= 0.001f || view.IsShadowPass || view.Camera != Camera.main) return;
        // the batch is drawn with the matrices current at its flush, so they are swapped, not pushed
        Rlgl.DrawRenderBatchActive();
        var (modelview, projection) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            Quad(null, new Raylib_cs.Color(Byte(Wash.X), Byte(Wash.Y), Byte(Wash.Z), Byte(WashAlpha * k)));
            if (VignetteTexture(view) is { } vignette) Quad(vignette, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, Byte(VignetteAlpha * k)));
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetMatrixModelView(modelview);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    private Raylib_cs.Texture2D? VignetteTexture(CameraView view)
    {
        if (!mLoaded)
        {
            mLoaded = true;
            mVignette = Resources.Load<Engine.Texture2D>("Sprites/UI/vignette");
        }
        return mVignette is null ? null : view.GpuTexture(mVignette);
    }

    /// <summary>The whole viewport in clip space, textured or flat.</summary>
    private static void Quad(Raylib_cs.Texture2D? texture, Raylib_cs.Color colour)
    {
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
