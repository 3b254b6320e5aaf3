using System.Numerics;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Fx;

/// <summary>What particle quads are drawn with: the picture, its uv rect in GL terms, the blending, and the built-in soft dot.</summary>
internal static class ParticleQuads
{
    private static Texture2D? sDot;

    /// <summary>A round dot that fades to its rim, for particles without a picture.</summary>
    public static Texture2D Dot
    {
        get
        {
            if (sDot is { } t && Raylib.IsTextureValid(t)) return t;
            var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            sDot = tex;
            return tex;
        }
    }

    /// <summary>The texture id and the uv corners (GL t runs down the rows of normal textures, up those of render targets).</summary>
    public static (uint id, Vector2 uvMin, Vector2 uvMax) Picture(ParticleSystemRenderer? renderer, GpuResources gpu)
    {
        if (renderer?.Picture is { } pic && gpu.Texture(pic.texture) is { } tex)
        {
            var r = pic.uv;
            return tex.bottomUp
                ? (tex.texture.Id, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax))
                : (tex.texture.Id, new Vector2(r.xMin, 1f - r.yMin), new Vector2(r.xMax, 1f - r.yMax));
        }
        return (Dot.Id, new Vector2(0, 1), new Vector2(1, 0));
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blends colour as asked but keeps the target's alpha opaque where it was: the frame is itself drawn onto the
    /// window later, and a frame alpha below 1 would darken the particles there.
    /// </summary>
    public static void BeginBlend(ParticleSystemRenderer? renderer)
    {
        Rlgl.DrawRenderBatchActive();
        if (renderer?.blendMode == ParticleBlendMode.Additive)
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndBlend()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>A quad in target pixels (2D drawing: the depth raylib gives 2D vertices is kept).</summary>
    public static void Quad2D(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Engine.Color c, Vector2 uvMin, Vector2 uvMax)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(br.X, br.Y);
    }

    /// <summary>One textured quad; corners go bottom-left, top-left, top-right, bottom-right in the quad's own terms.</summary>
    public static void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Engine.Color c, Vector2 uvMin, Vector2 uvMax)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
    }
}
