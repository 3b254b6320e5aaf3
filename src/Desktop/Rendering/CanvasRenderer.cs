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
    // views lent to canvases being drawn; a drawer may draw a canvas inside another
    private readonly List<UIView> mViews = new();
    private int mDepth;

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
        if (mDepth == mViews.Count) mViews.Add(new UIView(mRenderer));
        var view = mViews[mDepth++].Map(screenToTarget);
        try { Draw(view); }
        finally { mDepth--; }
    }

    private void Draw(UIView view)
    {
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

/// <summary>Overlay canvases, over every camera.</summary>
[DrawPass]
public sealed class OverlayCanvasPass : IScreenDrawPass
{
    private readonly List<Canvas> mCanvases = new();

    public int Order => DrawOrder.OverlayCanvas;

    public void Draw(ScreenView view)
    {
        UIDrawList.Canvases(mCanvases);
        foreach (var c in mCanvases)
            if (c.EventCamera is null && c.renderMode != RenderMode.WorldSpace) view.DrawCanvas(c);
    }
}
