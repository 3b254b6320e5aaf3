/*
 * Holds the ambient light and fog values in one State object per runtime slot. Each static
 * property reads or writes that object directly and stores the value as given, without range
 * checks.
 */
namespace Slowfire.Engine;

public enum FogMode { Linear, Exponential }

/// <summary>Scene-wide look: ambient light and distance fog.</summary>
public static class RenderSettings
{
    /// <summary>
    /// The initialisers are the values in force until a property is set: fog off, linear mode,
    /// start 20 and end 60.
    /// </summary>
    private sealed class State
    {
        public Color ambientLight = new(0.42f, 0.45f, 0.52f);
        public bool fog;
        public Color fogColor = new(0.7f, 0.78f, 0.88f);
        public float fogDensity = 0.02f;
        public float fogEndDistance = 60f;
        public FogMode fogMode = FogMode.Linear;
        public float fogStartDistance = 20f;
    }

    /// <summary>
    /// Looked up on each access, not kept in a static field, so the properties follow whatever slot
    /// EngineRuntime returns.
    /// </summary>
    private static State S => EngineRuntime.Slot<State>();

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
}
