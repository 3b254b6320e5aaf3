namespace Slowfire.Engine;

/// <summary>Start-up, shut-down and test reset of the engine's services (paths, log, prefs, settings).</summary>
public static class EngineServices
{
    /// <summary>
    /// Host start-up: <paramref name="dataDir"/> (the --data-dir flag, or null for the default)
    /// becomes the persistent data path; the log file, the prefs and the settings file are opened.
    /// </summary>
    public static void Initialize(string? dataDir)
    {
        Application.SetPersistentDataPath(dataDir);
        string dir = Application.persistentDataPath;
        Log.Initialize(dir);
        Prefs.Initialize(dir);
        AppSettings.LoadDefault();
    }

    /// <summary>Host shut-down: unsaved prefs are written, the log file is closed.</summary>
    public static void Shutdown()
    {
        Prefs.Shutdown();
        Log.Shutdown();
    }

    /// <summary>Every service static back to start-up state, with <paramref name="dataDir"/> as the data directory and an empty prefs store loaded from it.</summary>
    internal static void ResetForTests(string dataDir)
    {
        Log.ResetForTests();
        Clock.Reset();
        Application.ResetForTests(dataDir);
        Screen.ResetForTests();
        SystemInfo.ResetForTests();
        AppSettings.ResetForTests();
        Prefs.ResetForTests(dataDir);
    }
}
