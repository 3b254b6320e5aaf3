using Slowfire.Engine;

namespace Slowfire.Desktop;

/// <summary>
/// The one way the host starts the game: <see cref="Initialize"/> the engine services, <see cref="Prepare"/> what
/// the options set (language, services address, seed) and the scene table, then <see cref="Begin"/> puts in the
/// desktop keys and loads the requested scene (default "Startup", which opens the game) from the host's scene
/// table or the scene files. The first two need no window, so the window host runs them while its window opens.
/// </summary>
internal static class GameStart
{
    /// <summary>Starts the engine services in the data folder; false (with an error line) when that folder cannot be used.</summary>
    public static bool Initialize(HostOptions options)
    {
        try
        {
            EngineRuntime.Initialize(options.DataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the log lives in that folder, so this goes straight to the console
            Console.Error.WriteLine($"Slowfire: the data folder cannot be used: {e.Message}");
            return false;
        }
    }

    /// <summary>False (with an error line) when the options cannot be applied.</summary>
    public static bool Prepare(HostOptions options)
    {
        if (options.Language is { } lang)
        {
            if (!Application.TryParseLanguage(lang, out var language))
            {
                Log.Error($"Unknown language \"{lang}\"");
                return false;
            }
            Application.systemLanguage = language;
            // the text table is chosen through the configuration's language hook
            Config.ConfigManager.SetLanguageOverride(lang);
        }
        if (options.ServicesUrl is { } url) AppSettings.Set("services.baseUrl", url);
        if (options.Seed is { } seed) Rng.InitState(seed);
        SceneTable.Register();
        return true;
    }

    /// <summary>False (with an error line) when the scene cannot be started.</summary>
    public static bool Begin(HostOptions options)
    {
        Input.DesktopKeys.Install();
        string scene = options.Scene ?? HostOptions.DefaultScene;
        // a scene asked for by name stays open: the application root, whoever creates it, then switches nowhere
        if (scene != HostOptions.DefaultScene) App.GameApplication.StartupScene = "";
        if (SceneManager.Exists(scene) && SceneManager.LoadScene(scene) is not null) return true;
        Log.Error($"Unknown scene \"{scene}\" (built in: {string.Join(", ", SceneTable.Names)}; others come from assets/Scenes)");
        return false;
    }
}
