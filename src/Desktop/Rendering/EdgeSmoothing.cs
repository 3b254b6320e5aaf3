using System.Numerics;
using Raylib_cs;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Smooths the edges of a frame drawn at window size while it is put on the window: a fast approximate
/// anti-aliasing pass that blends each pixel along the local edge direction where contrast is high and leaves
/// flat areas alone. Under the software renderer it costs a few percent of a frame, where drawing the frame at
/// twice the size (the --supersample setting) halves the frame rate.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec4 m = texture(texture0, fragTexCoord);
            float lNW = dot(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb, toLuma);
            float lNE = dot(texture(texture0, fragTexCoord + vec2( 1.0, -1.0) * texel).rgb, toLuma);
            float lSW = dot(texture(texture0, fragTexCoord + vec2(-1.0,  1.0) * texel).rgb, toLuma);
            float lSE = dot(texture(texture0, fragTexCoord + vec2( 1.0,  1.0) * texel).rgb, toLuma);
            float lM = dot(m.rgb, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // flat enough: no edge to smooth
            if (lMax - lMin < max(0.05, lMax * 0.125)) { finalColor = m * fragColor; return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                     + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lB = dot(b, toLuma);
            finalColor = vec4(lB < lMin || lB > lMax ? a : b, m.a) * fragColor;
        }
        """;

    private readonly Shader mShader;
    private readonly int mTexel;

    public EdgeSmoothing()
    {
        mShader = Raylib.LoadShaderFromMemory(null, Fragment);
        mTexel = Raylib.GetShaderLocation(mShader, "texel");
    }

    /// <summary>Whether the shader compiled (the frame is drawn unsmoothed otherwise).</summary>
    public bool Ready => Raylib.IsShaderValid(mShader) && mTexel >= 0;

    /// <summary>Draws <paramref name="frame"/> (a render target, rows bottom-up) into <paramref name="area"/> of the window, smoothed.</summary>
    public void Draw(RenderTexture2D frame, Rectangle area)
    {
        var texel = new Vector2(1f / frame.Texture.Width, 1f / frame.Texture.Height);
        Raylib.SetShaderValue(mShader, mTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(mShader);
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height), area, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(mShader);
}
