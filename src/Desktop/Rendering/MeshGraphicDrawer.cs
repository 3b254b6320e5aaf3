using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Images, raw images and any graphic without its own drawer: its triangles with its texture.</summary>
internal sealed class MeshGraphicDrawer : IGraphicDrawer
{
    public Type GraphicType => typeof(Graphic);

    public void Draw(in UIDrawItem item, UIView view)
    {
        var mesh = item.Graphic.GetMesh();
        if (mesh.Indices.Count == 0 || Invisible(mesh, view, item.Alpha)) return;
        var m = view.LocalToTarget(item);
        var tex = view.GpuTexture(item.Graphic.mainTexture);
        uint id = tex?.texture.Id ?? Rlgl.GetTextureIdDefault();
        bool bottomUp = tex?.bottomUp ?? false;
        // Triangles go out as quads with the last corner doubled: the 2D batch stays in quad mode, and rlgl keeps the
        // texture only while the mode does not change.
        Rlgl.CheckRenderBatchLimit(mesh.Indices.Count / 3 * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(7); // quads
        for (int t = 0; t + 2 < mesh.Indices.Count; t += 3)
            for (int k = 0; k < 4; k++)
            {
                var v = mesh.Vertices[mesh.Indices[t + Math.Min(k, 2)]];
                var (r, g, b, a) = view.Tint(v.Color, item.Alpha).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, bottomUp ? v.Uv.Y : 1f - v.Uv.Y);
                var p = Vector2.Transform(v.Position, m);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Whether every vertex is drawn fully transparent, which blends to no change at all: the touch layer over the
    /// whole game view is such a graphic, and blending it cost the software renderer a full-screen pass.
    /// </summary>
    private static bool Invisible(UIMesh mesh, UIView view, float groupAlpha)
    {
        foreach (var v in mesh.Vertices)
            if (view.Tint(v.Color, groupAlpha).ToBytes().a != 0) return false;
        return true;
    }
}
