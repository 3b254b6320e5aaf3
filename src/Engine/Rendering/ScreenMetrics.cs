namespace Slowfire.Engine;

/// <summary>
/// The size in pixels of the area the game draws into (the letterboxed game view), set by the host each frame.
/// Camera math and the canvas scaler read it from here only.
/// </summary>
internal static class ScreenMetrics
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    public static void Set(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        Width = width;
        Height = height;
    }

    internal static void Reset() => Set(540, 960);
}
