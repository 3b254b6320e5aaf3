namespace Slowfire.Engine;

/// <summary>Start-up and shut-down of the engine's services (paths, log, prefs, settings).</summary>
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
}
