using System.Numerics;
using Raylib_cs;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>
/// The slowed-time look over the main camera's world, under the interface: a cool, greyed wash and a soft dark
/// vignette, as strong as <see cref="ScreenEffects.slowMotion"/>. Both layers go on in one blended quad (the frame
/// is scaled by the shader's alpha and its colour added), so the software renderer blends the screen once, and
/// not at all while time runs normally; nothing is read back. The vignette is the curve of the UI vignette sprite
/// worked out per pixel: sampling the stretched sprite cost more than the blend itself.
/// </summary>
[DrawPass]
public sealed class SlowMotionPass : IWorldDrawPass, IDisposable
{
    private static readonly Vector3 Wash = new(0.42f, 0.55f, 0.78f);
    private const float WashAlpha = 0.26f;
    private const float VignetteAlpha = 0.75f;

    // The wash laid over the frame, then the black vignette (clear in the middle, darkening towards the corners, at
    // the vertex alpha) over that, as one colour to add and one factor to scale the frame by.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 wash;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord * 2.0 - 1.0) * 0.70710678;
            float v = 0.75 * smoothstep(0.35, 1.0, d) * fragColor.a; // the sprite is at most 75 % black
            finalColor = vec4(wash.rgb * wash.a * (1.0 - v), (1.0 - wash.a) * (1.0 - v));
        }
        """;

    private Shader? mShader;
    private int mWash;

    public int Order => DrawOrder.WorldCanvas - 100;

    public void Draw(CameraView view)
    {
        float k = ScreenEffects.slowMotion;
        if (k <= 0.001f || view.IsShadowPass || view.Camera != Camera.main) return;
        var shader = EnsureShader();
        var wash = new Vector4(Byte(Wash.X), Byte(Wash.Y), Byte(Wash.Z), Byte(WashAlpha * k)) / 255f;
        Raylib.SetShaderValue(shader, mWash, wash, ShaderUniformDataType.Vec4);
        // the batch is drawn with the matrices current at its flush, so they are swapped, not pushed
        Rlgl.DrawRenderBatchActive();
        var (modelview, projection) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.SRC_ALPHA, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(shader);
        try
        {
            Quad(Byte(VignetteAlpha * k));
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
            Rlgl.SetMatrixModelView(modelview);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    private Shader EnsureShader()
    {
        if (mShader is { } s) return s;
        s = Raylib.LoadShaderFromMemory(null, Fragment);
        mWash = Raylib.GetShaderLocation(s, "wash");
        mShader = s;
        return s;
    }

    /// <summary>The whole viewport in clip space at vertex alpha <paramref name="alpha"/>, texture coordinates 0 to 1 across it.</summary>
    private static void Quad(byte alpha)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (mShader is { } s) Raylib.UnloadShader(s);
        mShader = null;
    }
}
