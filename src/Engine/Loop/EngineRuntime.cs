namespace Slowfire.Engine;

/// <summary>Starting and resetting the engine's static state.</summary>
public static class EngineRuntime
{
    /// <summary>Clears every engine static (scenes, objects, time, loop hooks) so each test starts from nothing.</summary>
    public static void ResetForTests(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        GameLoop.Reset();
        Coroutines.Reset();
        Invokes.Reset();
        World.Reset();
        Time.Reset();
        TweenManager.Reset();
        InstallSubsystems();
    }

    /// <summary>Registers the built-in per-frame systems with the loop.</summary>
    internal static void InstallSubsystems()
    {
        TweenManager.Install();
    }
}
