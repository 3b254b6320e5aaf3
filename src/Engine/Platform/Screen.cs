namespace Slowfire.Engine;

/// <summary>The drawing surface in pixels, as set by the host (the window's design-space size).</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    private sealed class State
    {
        public Rect? sSafeArea;
        public int width = DefaultWidth;
        public int height = DefaultHeight;
        public float dpi = DefaultDpi;
    }

    private static State S => EngineRuntime.Slot<State>();

    public static int width { get => S.width; set => S.width = value; }
    public static int height { get => S.height; set => S.height = value; }

    /// <summary>Dots per inch of the display.</summary>
    public static float dpi { get => S.dpi; set => S.dpi = value; }

    /// <summary>The area free of notches and system bars, bottom-left origin; the full screen unless the host sets one.</summary>
    public static Rect safeArea
    {
        get => S.sSafeArea ?? new Rect(0, 0, width, height);
        set => S.sSafeArea = value;
    }
}
