namespace Slowfire.Engine;

public enum FogMode { Linear, Exponential }

/// <summary>Scene-wide look: ambient light and distance fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static Color fogColor { get; set; } = new(0.7f, 0.78f, 0.88f);
    public static float fogStartDistance { get; set; } = 20f;
    public static float fogEndDistance { get; set; } = 60f;
    public static float fogDensity { get; set; } = 0.02f;

    internal static void Reset()
    {
        ambientLight = new Color(0.42f, 0.45f, 0.52f);
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.7f, 0.78f, 0.88f);
        fogStartDistance = 20f;
        fogEndDistance = 60f;
        fogDensity = 0.02f;
    }
}
