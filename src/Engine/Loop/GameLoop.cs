namespace Slowfire.Engine;

/// <summary>
/// One frame, in this order: input → fixed steps (FixedUpdate, physics, fixed-step waits) → Update →
/// coroutines and delayed calls → after-update systems (tweens, animation) → LateUpdate → late systems →
/// end-of-frame waits → destroy queue → end-of-frame systems (prefs autosave).
/// The host calls <see cref="Step"/> once per frame with the real time elapsed; tests call it with a fixed dt.
/// </summary>
public static class GameLoop
{
    /// <summary>Host input for the frame (pointer events, touches); runs first.</summary>
    public static event Action? Input;

    /// <summary>Physics, once per fixed step after FixedUpdate, with the step length.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Systems that run after Update and the coroutines (tweens, animators, particles).</summary>
    public static event Action? AfterUpdate;

    /// <summary>Systems that run after LateUpdate (the after-update hooks).</summary>
    public static event Action? AfterLateUpdate;

    /// <summary>Last thing in a frame, after destroys (autosave, audio bookkeeping).</summary>
    public static event Action? EndOfFrame;

    /// <summary>Longest run of fixed steps in one frame; a stall beyond it drops simulated time instead of spiralling.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 64;

    private static double sAccumulator;

    /// <summary>
    /// How far scaled time has run past the last fixed step, as a fraction of a step (0..1), taken from the
    /// step accumulator itself so it stays exact however long the run and whatever time a stall dropped.
    /// </summary>
    public static float FixedStepFraction => (float)Math.Clamp(sAccumulator / Time.fixedDeltaTime, 0.0, 1.0);

    internal static void Reset()
    {
        Input = null;
        PhysicsStep = null;
        AfterUpdate = null;
        AfterLateUpdate = null;
        EndOfFrame = null;
        sAccumulator = 0.0;
        MaxFixedStepsPerFrame = 64;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public static void Step(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) throw new ArgumentOutOfRangeException(nameof(realDeltaTime), "frame time must be a non-negative number");
        float real = MathF.Min(realDeltaTime, Time.maximumDeltaTime);
        float scaled = real * Time.timeScale;

        Time.frameCount++;
        Time.unscaledDeltaTime = real;
        Time.frameDeltaTime = scaled;
        Time.realtimeSinceStartup += realDeltaTime;
        Time.unscaledTimeAsDouble += real;

        Input?.Invoke();

        RunFixedSteps(scaled);

        Time.timeAsDouble += scaled;
        World.ForEachActive("Update", b => b.Update());
        Coroutines.RunUpdatePass();
        Invokes.Run();
        AfterUpdate?.Invoke();

        World.ForEachActive("LateUpdate", b => b.LateUpdate());
        AfterLateUpdate?.Invoke();

        Coroutines.RunEndOfFramePass();
        World.ProcessDestroyQueue();
        EndOfFrame?.Invoke();
    }

    private static void RunFixedSteps(float scaled)
    {
        sAccumulator += scaled;
        int steps = 0;
        // A small tolerance keeps float round-off from dropping a step (0.1 × 0.016 vs 0.0016).
        while (sAccumulator >= Time.fixedDeltaTime * 0.9999f)
        {
            if (steps++ >= MaxFixedStepsPerFrame) { sAccumulator = 0.0; break; }
            float dt = Time.fixedDeltaTime;
            sAccumulator -= dt;
            Time.inFixedTimeStep = true;
            Time.fixedTimeAsDouble += dt;
            Time.fixedUnscaledTimeAsDouble += Time.fixedUnscaledDeltaTime;
            try
            {
                World.ForEachActive("FixedUpdate", b => b.FixedUpdate());
                PhysicsStep?.Invoke(dt);
                Coroutines.RunFixedPass();
            }
            finally
            {
                Time.inFixedTimeStep = false;
            }
        }
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    public static void BroadcastFocus(bool hasFocus) => World.ForEachLive(b => World.Safe(b, "OnApplicationFocus", () => b.OnApplicationFocus(hasFocus)));

    public static void BroadcastPause(bool paused) => World.ForEachLive(b => World.Safe(b, "OnApplicationPause", () => b.OnApplicationPause(paused)));

    public static void BroadcastQuit() => World.ForEachLive(b => World.Safe(b, "OnApplicationQuit", b.OnApplicationQuit));
}
