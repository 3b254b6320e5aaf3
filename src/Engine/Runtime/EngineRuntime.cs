namespace Slowfire.Engine;

/// <summary>Starting and resetting the engine's static state.</summary>
public static class EngineRuntime
{
    /// <summary>Clears every engine static (scenes, objects, time, loop hooks) so each test starts from nothing.</summary>
    public static void ResetForTests(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        EngineServices.ResetForTests(dataDir);
        GameLoop.Reset();
        Coroutines.Reset();
        Invokes.Reset();
        World.Reset();
        Time.Reset();
        TweenManager.Reset();
        Rng.Reset();
        Resources.Reset();
        SceneManager.Reset();
        Physics.Reset();
        AnimatorSystem.Reset();
        Gizmos.Reset();
        PresentationRuntime.Reset();
        ParticleSystem.Reset();
        VideoPlayer.Reset();
        Highlighter.Reset();
        NativeBridge.Reset();
        Analytics.Reset();
        Social.Reset();
        InstallSubsystems();
    }

    /// <summary>Registers the built-in per-frame systems with the loop.</summary>
    internal static void InstallSubsystems()
    {
        Physics.Install();
        AnimatorSystem.Install();
        PresentationRuntime.Install();
        MeshFile.Install();
    }

    /// <summary>Starts the engine for a real run: data folder, log, prefs, settings and the per-frame systems.</summary>
    public static void Initialize(string? dataDir)
    {
        EngineServices.Initialize(dataDir);
        InstallSubsystems();
    }

    /// <summary>Ends a run: quit notifications to every behaviour, then prefs and log are flushed (even when a quit handler fails).</summary>
    public static void Shutdown()
    {
        try
        {
            Application.RaiseQuitting();
            GameLoop.BroadcastQuit();
        }
        finally
        {
            EngineServices.Shutdown();
        }
    }
}
