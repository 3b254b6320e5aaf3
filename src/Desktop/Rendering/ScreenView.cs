using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>What a screen pass needs: the frame's target size and the game-view to target mapping.</summary>
public sealed class ScreenView
{
    internal ScreenView(FrameRenderer renderer, int width, int height, float pixelScale)
    {
        Renderer = renderer;
        Width = width;
        Height = height;
        PixelScale = pixelScale;
    }

    internal FrameRenderer Renderer { get; }
    /// <summary>Target size in target pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public float PixelScale { get; }
    public DrawRegistry Registry => Renderer.Registry;

    /// <summary>Game-view pixels (bottom-left origin) to target pixels (top-left origin).</summary>
    public Matrix3x2 ScreenToTarget => new(PixelScale, 0, 0, -PixelScale, 0, Height);

    public void DrawCanvas(Canvas canvas) => Renderer.Canvases.DrawCanvas(canvas, this);
}
