namespace Slowfire.Engine;

/// <summary>
/// One frame, in the order <see cref="Step"/> lists it:
/// <list type="number">
/// <item>clocks advance (the frame time is read once and clamped to <see cref="Time.maximumDeltaTime"/>);</item>
/// <item>input: queued scene loads, host input and touches, pointer events, native-plug-in callbacks;</item>
/// <item>fixed steps from the scaled-time accumulator: FixedUpdate, physics with its collision callbacks, fixed-step waits;</item>
/// <item>Update, then coroutines, then delayed calls (Invoke);</item>
/// <item>tweens, animators, particles;</item>
/// <item>LateUpdate, then end-of-frame waits;</item>
/// <item>the destroy queue (due delayed destroys, then everything destroyed this frame), then a full collection when
/// one asked for the frame before is due (<see cref="CollectAfterDestroys"/>);</item>
/// <item>audio bookkeeping, then the debounced prefs autosave.</item>
/// </list>
/// The host calls <see cref="Step"/> once per frame with the real time elapsed; tests call it with a fixed dt.
/// </summary>
public static class GameLoop
{
    /// <summary>Longest run of fixed steps in one frame; a stall beyond it drops simulated time instead of spiralling.</summary>
    public static int MaxFixedStepsPerFrame { get => S.MaxFixedStepsPerFrame; set => S.MaxFixedStepsPerFrame = value; }

    private sealed class State
    {
        public double sAccumulator;
        public int MaxFixedStepsPerFrame = 64;
        // frames until the asked-for collection: 2 when asked, 0 when none is due
        public int sCollectIn;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// How far scaled time has run past the last fixed step, as a fraction of a step (0..1), taken from the
    /// step accumulator itself so it stays exact however long the run and whatever time a stall dropped.
    /// </summary>
    public static float FixedStepFraction => (float)Math.Clamp(S.sAccumulator / Time.fixedDeltaTime, 0.0, 1.0);

    /// <summary>
    /// Asks for a full, compacting collection at the end of the next frame: for a caller that lets go of a large tree
    /// at once (a level). By then this frame's destroy queue has run and the passes that drop destroyed objects from
    /// their lists in their next round (tweens) have been through. Such a tree has mostly lived long enough to reach
    /// the oldest generation, which is collected rarely and, in the background, without compacting, so the space of
    /// one tree after another stays committed until a full collection happens to come.
    /// </summary>
    public static void CollectAfterDestroys() => S.sCollectIn = 2;

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public static void Step(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) throw new ArgumentOutOfRangeException(nameof(realDeltaTime), "frame time must be a non-negative number");
        float scaled = AdvanceClocks(realDeltaTime);

        SceneManager.RunQueue();
        Input.Poll();
        EventSystem.current.Process();
        NativeBridge.DeliverCallbacks();

        RunFixedSteps(scaled);

        Time.timeAsDouble += scaled;
        World.ForEachActive("Update", b => b.Update());
        Coroutines.RunUpdatePass();
        Invokes.Run();

        TweenManager.Update();
        AnimatorSystem.Run();
        ParticleSystem.SimulateAll();

        World.ForEachActive("LateUpdate", b => b.LateUpdate());
        Coroutines.RunEndOfFramePass();

        World.ProcessDestroyQueue();
        if (S.sCollectIn > 0 && --S.sCollectIn == 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

        AudioSystem.Tick();
        Prefs.Tick(Time.realtimeSinceStartup);
    }

    /// <summary>Moves the frame clocks on; returns the frame's scaled time.</summary>
    private static float AdvanceClocks(float realDeltaTime)
    {
        float real = MathF.Min(realDeltaTime, Time.maximumDeltaTime);
        float scaled = real * Time.timeScale;
        Time.frameCount++;
        Time.unscaledDeltaTime = real;
        Time.frameDeltaTime = scaled;
        Time.realtimeSinceStartup += realDeltaTime;
        Time.unscaledTimeAsDouble += real;
        return scaled;
    }

    private static void RunFixedSteps(float scaled)
    {
        S.sAccumulator += scaled;
        int steps = 0;
        // A small tolerance keeps float round-off from dropping a step (0.1 × 0.016 vs 0.0016).
        while (S.sAccumulator >= Time.fixedDeltaTime * 0.9999f)
        {
            if (steps++ >= MaxFixedStepsPerFrame) { S.sAccumulator = 0.0; break; }
            float dt = Time.fixedDeltaTime;
            S.sAccumulator -= dt;
            Time.inFixedTimeStep = true;
            Time.fixedTimeAsDouble += dt;
            Time.fixedUnscaledTimeAsDouble += Time.fixedUnscaledDeltaTime;
            try
            {
                World.ForEachActive("FixedUpdate", b => b.FixedUpdate());
                PhysicsWorld.Step(dt);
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
