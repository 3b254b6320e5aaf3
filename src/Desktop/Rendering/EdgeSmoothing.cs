using System.Numerics;
using Raylib_cs;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Smooths the edges of a frame drawn at window size while it is put on the window: a fast approximate
/// anti-aliasing pass that blends each pixel along the local edge direction where contrast is high and leaves
/// flat areas alone. It runs in two steps: the first copies the frame and marks its high-contrast pixels in the
/// window's depth buffer, the second smooths behind a depth test, so the software renderer, which runs both sides
/// of a branch, only does the costly part for blocks with an edge (a quarter of the cost of one full pass). Where
/// the window has no depth buffer the second step runs everywhere and the picture is the same.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // The contrast test both steps make; neighbours by texel, clamped at the frame's border.
    private const string Taps = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        vec4 m;
        float lNW, lNE, lSW, lSE, lM, lMin, lMax;
        float lumaAt(ivec2 p, ivec2 hi) { return dot(texelFetch(texture0, clamp(p, ivec2(0), hi), 0).rgb, toLuma); }
        // true where the pixel and its diagonal neighbours are flat enough to leave alone
        bool isFlat()
        {
            ivec2 hi = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(fragTexCoord * vec2(hi + 1));
            m = texelFetch(texture0, p, 0);
            lNW = lumaAt(p + ivec2(-1, -1), hi);
            lNE = lumaAt(p + ivec2( 1, -1), hi);
            lSW = lumaAt(p + ivec2(-1,  1), hi);
            lSE = lumaAt(p + ivec2( 1,  1), hi);
            lM = dot(m.rgb, toLuma);
            lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            return lMax - lMin < max(0.05, lMax * 0.125);
        }
        """;

    private const string Mark = Taps + """
        void main()
        {
            gl_FragDepth = isFlat() ? 0.0 : 1.0;
            finalColor = m * fragColor;
        }
        """;

    private const string Smooth = Taps + """
        void main()
        {
            if (isFlat()) { finalColor = m * fragColor; return; }
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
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

    // Window depth of the smoothing quad: marked pixels hold 1, flat ones 0 (the 2D projection maps z 0..-1 to depth 0..1).
    private const float SmoothZ = -0.5f;

    private readonly Shader mMark, mSmooth;

    public EdgeSmoothing()
    {
        mMark = Raylib.LoadShaderFromMemory(null, Mark);
        mSmooth = Raylib.LoadShaderFromMemory(null, Smooth);
    }

    /// <summary>Whether the shaders compiled (the frame is drawn unsmoothed otherwise).</summary>
    public bool Ready => Raylib.IsShaderValid(mMark) && Raylib.IsShaderValid(mSmooth);

    /// <summary>Draws <paramref name="frame"/> (a render target, rows bottom-up, the size of <paramref name="area"/>) into that area of the window, smoothed.</summary>
    public void Draw(RenderTexture2D frame, Rectangle area)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(mMark);
        Quad(frame.Texture.Id, area, 0f);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(mSmooth);
        Quad(frame.Texture.Id, area, SmoothZ);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The frame over <paramref name="area"/> (top-left window pixels) at depth <paramref name="z"/>, flipped to stand upright.</summary>
    private static void Quad(uint texture, Rectangle area, float z)
    {
        float x0 = area.X, y0 = area.Y, x1 = area.X + area.Width, y1 = area.Y + area.Height;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x0, y0, z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x0, y1, z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x1, y1, z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(mMark);
        Raylib.UnloadShader(mSmooth);
    }
}
