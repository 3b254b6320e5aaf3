namespace Slowfire.Engine;

/// <summary>
/// Starting, resetting and ending the engine. Every piece of engine state behind the static facades
/// (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Physics"/>, scenes, objects, input, audio …) lives in a
/// holder reached through <see cref="Slot{T}"/>, so <see cref="ResetForTests"/> returns all of it to start-up by
/// replacing the lot, not by a list of clears.
/// </summary>
public static class EngineRuntime
{
    private sealed class EngineScope;

    /// <summary>The engine's live holder of type <typeparamref name="T"/>, made on first use after start or reset.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static T Slot<T>() where T : class, new() => RuntimeSlots<EngineScope>.Get<T>();

    /// <summary>Forgets every engine static (scenes, objects, time, prefs, log capture, host hooks) so each test starts from nothing, with <paramref name="dataDir"/> as the data folder and an empty prefs store read from it.</summary>
    public static void ResetForTests(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        RuntimeSlots<EngineScope>.Renew();
        Application.SetPersistentDataPath(dataDir);
        Prefs.Initialize(dataDir);
        InstallSubsystems();
    }

    /// <summary>Registers the built-in asset loaders and applies the physics settings resource.</summary>
    private static void InstallSubsystems()
    {
        Physics.Install();
        AnimatorSystem.Install();
        AssetLoaders.Register();
        MeshFile.Install();
    }

    /// <summary>Starts the engine for a real run: data folder, log, prefs, settings and the asset loaders.</summary>
    public static void Initialize(string? dataDir)
    {
        EngineServices.Initialize(dataDir);
        InstallSubsystems();
    }

    /// <summary>
    /// First-use work the first scene would otherwise do on the main thread — the application's types, the
    /// template reader's tables, the log's markup filter, a look at the network — done ahead, from any thread.
    /// </summary>
    public static void WarmUp()
    {
        ComponentTypes.Preload();
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TemplateReader).TypeHandle);
        _ = Log.StripRichText("<b>warm</b>");
        _ = Application.internetReachability;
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
