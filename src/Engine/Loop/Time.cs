namespace Slowfire.Engine;

/// <summary>
/// Frame timing, read once per frame. Scaled time follows <see cref="timeScale"/> (0 pauses, 0.1 is slow motion);
/// unscaled time follows the host's clock. During a fixed step <see cref="deltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    private sealed class State
    {
        public float sTimeScale = 1f;
        public float sFixedDeltaTime = 0.02f;
        public double timeAsDouble;
        public double unscaledTimeAsDouble;
        public float realtimeSinceStartup;
        public double fixedTimeAsDouble;
        public double fixedUnscaledTimeAsDouble;
        public int frameCount;
        public bool inFixedTimeStep;
        public float frameDeltaTime;
        public float unscaledDeltaTime;
        public float maximumDeltaTime = 1f / 3f;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Scaled time kept in double precision, so long runs and many small frames add up without drift.</summary>
    public static double timeAsDouble { get => S.timeAsDouble; internal set => S.timeAsDouble = value; }
    public static double unscaledTimeAsDouble { get => S.unscaledTimeAsDouble; internal set => S.unscaledTimeAsDouble = value; }
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static float realtimeSinceStartup { get => S.realtimeSinceStartup; internal set => S.realtimeSinceStartup = value; }
    /// <summary>The fixed-step clocks, in double precision like the scaled clock: a float clock loses a 0.0016 s step within minutes.</summary>
    public static double fixedTimeAsDouble { get => S.fixedTimeAsDouble; internal set => S.fixedTimeAsDouble = value; }
    public static double fixedUnscaledTimeAsDouble { get => S.fixedUnscaledTimeAsDouble; internal set => S.fixedUnscaledTimeAsDouble = value; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static float fixedUnscaledTime => (float)fixedUnscaledTimeAsDouble;
    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }
    public static bool inFixedTimeStep { get => S.inFixedTimeStep; internal set => S.inFixedTimeStep = value; }

    internal static float frameDeltaTime { get => S.frameDeltaTime; set => S.frameDeltaTime = value; }
    public static float deltaTime => inFixedTimeStep ? S.sFixedDeltaTime : frameDeltaTime;
    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }
    public static float smoothDeltaTime => deltaTime;

    public static float timeScale
    {
        get => S.sTimeScale;
        set => S.sTimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative");
    }

    public static float fixedDeltaTime
    {
        get => S.sFixedDeltaTime;
        set => S.sFixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be positive");
    }

    /// <summary>The fixed step in real seconds: the scaled step divided by the time scale.</summary>
    public static float fixedUnscaledDeltaTime => S.sTimeScale > 0f ? S.sFixedDeltaTime / S.sTimeScale : S.sFixedDeltaTime;

    /// <summary>Longest frame the loop accepts; longer host frames are clamped so a stall does not explode physics.</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    // Frame times are floats (1/100 s is 0.0099999998), so a wait of exactly n frames must not miss by round-off.
    private const double DueTolerance = 1e-5;

    /// <summary>Whether scaled time has reached <paramref name="due"/> (within round-off).</summary>
    internal static bool Reached(double due) => timeAsDouble + DueTolerance >= due;

    /// <summary>Whether unscaled time has reached <paramref name="due"/> (within round-off).</summary>
    internal static bool ReachedUnscaled(double due) => unscaledTimeAsDouble + DueTolerance >= due;
}
