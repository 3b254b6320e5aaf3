using System.Numerics;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>What a graphic drawer needs: where local units land in the target, and textures.</summary>
public sealed class UIView
{
    // The canvas renderer keeps its views and points one at each canvas it draws.
    internal UIView(FrameRenderer renderer) => Renderer = renderer;

    internal UIView Map(Matrix3x2 screenToTarget)
    {
        ScreenToTarget = screenToTarget;
        Override = null;
        return this;
    }

    internal FrameRenderer Renderer { get; }
    public Matrix3x2 ScreenToTarget { get; private set; }

    public Matrix3x2 LocalToTarget(in UIDrawItem item) => item.LocalToScreen * ScreenToTarget;

    /// <summary>Set while a drop shadow is drawn: its colour replaces the graphic's.</summary>
    internal (Engine.Color color, bool useGraphicAlpha)? Override { get; set; }

    /// <summary>The colour to draw a vertex of colour <paramref name="c"/> with, under the group alpha.</summary>
    public Engine.Color Tint(Engine.Color c, float groupAlpha)
    {
        if (Override is { } o) return o.color.WithAlpha(o.color.a * groupAlpha * (o.useGraphicAlpha ? c.a : 1f));
        return c.WithAlpha(c.a * groupAlpha);
    }

    public (Texture2D texture, bool bottomUp)? GpuTexture(Engine.Texture? texture) => Renderer.Gpu.Texture(texture);
}
