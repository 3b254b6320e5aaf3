using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>What a screen pass needs: the frame's target size and the game-view to target mapping.</summary>
public sealed class ScreenView
{
    // One per renderer, sized for each frame.
    internal ScreenView(FrameRenderer renderer) => Renderer = renderer;

    internal ScreenView Size(int width, int height, float pixelScale)
    {
        Width = width;
        Height = height;
        PixelScale = pixelScale;
        return this;
    }

    internal FrameRenderer Renderer { get; }
    /// <summary>Target size in target pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float PixelScale { get; private set; }
    public DrawRegistry Registry => Renderer.Registry;

    /// <summary>Game-view pixels (bottom-left origin) to target pixels (top-left origin).</summary>
    public Matrix3x2 ScreenToTarget => new(PixelScale, 0, 0, -PixelScale, 0, Height);

    public void DrawCanvas(Canvas canvas) => Renderer.Canvases.DrawCanvas(canvas, this);
}
