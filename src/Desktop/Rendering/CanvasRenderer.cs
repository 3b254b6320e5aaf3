using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>Draws a canvas's graphics in hierarchy order, each through its drawer, with its drop shadow first.</summary>
internal sealed class CanvasRenderer
{
    private readonly FrameRenderer mRenderer;
    private readonly List<UIDrawItem> mItems = new();
    private readonly MeshGraphicDrawer mFallback = new();

    public CanvasRenderer(FrameRenderer renderer) => mRenderer = renderer;

    public void DrawCanvas(Canvas canvas, ScreenView screen) => DrawCanvas(canvas, screen.ScreenToTarget);

    public void DrawCanvas(Canvas canvas, Matrix3x2 screenToTarget, Camera? through = null)
    {
        mItems.Clear();
        UIDrawList.Collect(canvas, mItems, through);
        if (mItems.Count == 0) return;
        // New characters rebuild the font atlases; do it before anything of this canvas is drawn.
        foreach (var item in mItems)
            if (item.Graphic is Text t) mRenderer.Fonts.Require(t.text);
        var view = new UIView(mRenderer, screenToTarget);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var item in mItems)
        {
            if (item.Alpha <= 0.001f) continue;
            var drawer = mRenderer.Registry.DrawerFor(item.Graphic) ?? mFallback;
            var shadow = item.Graphic.GetComponent<Shadow>();
            if (shadow is not null && shadow.isActiveAndEnabled)
            {
                var offset = Matrix3x2.CreateTranslation(shadow.effectDistance) * item.LocalToScreen;
                view.Override = (shadow.effectColor, shadow.useGraphicAlpha);
                drawer.Draw(item with { LocalToScreen = offset }, view);
                view.Override = null;
            }
            drawer.Draw(item, view);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}

/// <summary>Images, raw images and any graphic without its own drawer: its triangles with its texture.</summary>
internal sealed class MeshGraphicDrawer : IGraphicDrawer
{
    public Type GraphicType => typeof(Graphic);

    public void Draw(in UIDrawItem item, UIView view)
    {
        var mesh = item.Graphic.GetMesh();
        if (mesh.Indices.Count == 0) return;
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
}

/// <summary>Texts: the engine's layout drawn with the raylib font at the on-screen size.</summary>
[DrawPass]
public sealed class TextDrawer : IGraphicDrawer
{
    public Type GraphicType => typeof(Text);

    public void Draw(in UIDrawItem item, UIView view)
    {
        var text = (Text)item.Graphic;
        if (text.text.Length == 0) return;
        var fonts = view.Renderer.Fonts;
        fonts.Require(text.text);
        var layout = text.GetLayout();
        if (layout.Lines.Count == 0) return;
        var m = view.LocalToTarget(item);
        float pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        if (pixelsPerUnit <= 1e-4f) return;
        var (font, _) = fonts.Get(text.font, layout.FontSize * pixelsPerUnit);
        var (r, g, b, a) = view.Tint(text.color, item.Alpha).ToBytes();
        var colour = new Raylib_cs.Color(r, g, b, a);
        // Raylib draws text with y down; flip local y first.
        var flip = new Matrix3x2(1, 0, 0, -1, 0, 0) * m;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RaylibSpace.Affine(flip));
        float pad = (layout.LineHeight - layout.FontSize) * 0.5f;
        foreach (var line in layout.Lines)
            if (line.Text.Length > 0) Raylib.DrawTextEx(font, line.Text, new Vector2(line.X, -line.Top + pad), layout.FontSize, 0f, colour);
        Rlgl.PopMatrix();
    }
}

/// <summary>Overlay canvases, over every camera.</summary>
[DrawPass]
public sealed class OverlayCanvasPass : IScreenDrawPass
{
    public int Order => DrawOrder.OverlayCanvas;

    public void Draw(ScreenView view)
    {
        foreach (var c in UIDrawList.Canvases())
            if (c.EventCamera is null && c.renderMode != RenderMode.WorldSpace) view.DrawCanvas(c);
    }
}
