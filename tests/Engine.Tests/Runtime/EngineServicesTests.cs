/*
 * Checks start-up, shutdown and the test reset of the engine's process-wide services, among them
 * settings, prefs, log and clock. Their state is static, so each test works below its own
 * temporary directory, and Dispose resets the services before that directory is removed.
 */
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.Runtime;

public sealed class EngineServicesTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public void Dispose()
    {
        Application.SetDataPath(null);
        EngineRuntime.ResetForTests(mDir.Path);
        mDir.Dispose();
    }

    [Fact]
    public void InitializeAndShutdown_OpenAndPersistTheHostsDataDirectory()
    {
        string assets = Path.Combine(mDir.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Settings"));
        File.WriteAllText(Path.Combine(assets, AppSettings.RelativePath), "{\"services\":{\"url\":\"http://127.0.0.1:1/\"}}");
        Application.SetDataPath(assets);
        string data = Path.Combine(mDir.Path, "data");

        EngineServices.Initialize(data);
        Log.consoleEnabled = false;
        Assert.Equal(data, Application.persistentDataPath);
        // The dotted key steps into the nested JSON: 'services' first, then 'url' inside it.
        Assert.Equal("http://127.0.0.1:1/", AppSettings.GetString("services.url"));
        Prefs.SetInt("LevelIndex", 3);
        Log.Info("started");
        // Nothing here calls Prefs.Save, so the value must be on disk by the time Shutdown
        // returns.
        EngineServices.Shutdown();

        Assert.Contains("started", File.ReadAllText(Path.Combine(data, "logs", Log.FileName)));
        // Opening the same directory again shows that the 3 comes from the file and not from
        // memory.
        Prefs.Initialize(data);
        Assert.Equal(3, Prefs.GetInt("LevelIndex"));
    }

    [Fact]
    public void ResetForTests_ReturnsServicesToStartUpState()
    {
        Clock.Set(new DateTime(2020, 1, 1));
        Screen.width = 10;
        Application.Quit();
        Application.systemLanguage = SystemLanguage.Thai;
        AppSettings.Set("k", "v");
        Prefs.SetInt("k", 1);
        int logged = 0;
        // Never unsubscribed here: the reset has to drop it, so the message logged afterwards
        // leaves the count at 0.
        Log.Logged += (_, _) => logged++;

        string fresh = Path.Combine(mDir.Path, "fresh");
        EngineRuntime.ResetForTests(fresh);
        Log.consoleEnabled = false;
        Log.Info("x");

        Assert.False(Clock.IsSet);
        Assert.Equal(Screen.DefaultWidth, Screen.width);
        Assert.False(Application.isQuitRequested);
        Assert.NotEqual(SystemLanguage.Thai, Application.systemLanguage);
        Assert.False(AppSettings.HasKey("k"));
        Assert.False(Prefs.HasKey("k"));
        Assert.Equal(0, logged);
        Assert.Equal(fresh, Application.persistentDataPath);
        Prefs.SetInt("k", 2);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(fresh, Prefs.FileName)));
    }
}
