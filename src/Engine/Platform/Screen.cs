namespace Slowfire.Engine;

/// <summary>The drawing surface in pixels, as set by the host (the window's design-space size).</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    private static Rect? sSafeArea;

    public static int width { get; set; } = DefaultWidth;
    public static int height { get; set; } = DefaultHeight;

    /// <summary>Dots per inch of the display.</summary>
    public static float dpi { get; set; } = DefaultDpi;

    /// <summary>The area free of notches and system bars, bottom-left origin; the full screen unless the host sets one.</summary>
    public static Rect safeArea
    {
        get => sSafeArea ?? new Rect(0, 0, width, height);
        set => sSafeArea = value;
    }

    internal static void ResetForTests()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
        sSafeArea = null;
    }
}
