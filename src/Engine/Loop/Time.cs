namespace Slowfire.Engine;

/// <summary>
/// Frame timing, read once per frame. Scaled time follows <see cref="timeScale"/> (0 pauses, 0.1 is slow motion);
/// unscaled time follows the host's clock. During a fixed step <see cref="deltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    private static float sTimeScale = 1f;
    private static float sFixedDeltaTime = 0.02f;

    /// <summary>Scaled time kept in double precision, so long runs and many small frames add up without drift.</summary>
    public static double timeAsDouble { get; internal set; }
    public static double unscaledTimeAsDouble { get; internal set; }
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static float realtimeSinceStartup { get; internal set; }
    /// <summary>The fixed-step clocks, in double precision like the scaled clock: a float clock loses a 0.0016 s step within minutes.</summary>
    public static double fixedTimeAsDouble { get; internal set; }
    public static double fixedUnscaledTimeAsDouble { get; internal set; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static float fixedUnscaledTime => (float)fixedUnscaledTimeAsDouble;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    internal static float frameDeltaTime;
    public static float deltaTime => inFixedTimeStep ? sFixedDeltaTime : frameDeltaTime;
    public static float unscaledDeltaTime { get; internal set; }
    public static float smoothDeltaTime => deltaTime;

    public static float timeScale
    {
        get => sTimeScale;
        set => sTimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative");
    }

    public static float fixedDeltaTime
    {
        get => sFixedDeltaTime;
        set => sFixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be positive");
    }

    /// <summary>The fixed step in real seconds: the scaled step divided by the time scale.</summary>
    public static float fixedUnscaledDeltaTime => sTimeScale > 0f ? sFixedDeltaTime / sTimeScale : sFixedDeltaTime;

    /// <summary>Longest frame the loop accepts; longer host frames are clamped so a stall does not explode physics.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    // Frame times are floats (1/100 s is 0.0099999998), so a wait of exactly n frames must not miss by round-off.
    private const double DueTolerance = 1e-5;

    /// <summary>Whether scaled time has reached <paramref name="due"/> (within round-off).</summary>
    internal static bool Reached(double due) => timeAsDouble + DueTolerance >= due;

    /// <summary>Whether unscaled time has reached <paramref name="due"/> (within round-off).</summary>
    internal static bool ReachedUnscaled(double due) => unscaledTimeAsDouble + DueTolerance >= due;

    internal static void Reset()
    {
        timeAsDouble = unscaledTimeAsDouble = fixedTimeAsDouble = fixedUnscaledTimeAsDouble = 0.0;
        realtimeSinceStartup = 0f;
        frameCount = 0;
        frameDeltaTime = unscaledDeltaTime = 0f;
        inFixedTimeStep = false;
        sTimeScale = 1f;
        sFixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }
}
