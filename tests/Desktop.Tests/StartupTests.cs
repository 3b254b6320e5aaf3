using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Platform;

namespace Slowfire.Desktop.Tests;

/// <summary>What the run command opens, stepped in-process without a window.</summary>
public sealed class StartupTests : EngineTestBase
{
    public StartupTests()
    {
        GameRuntime.Reset();
        AppSettings.Set("services.baseUrl", "http://127.0.0.1:9");
        // scene files read on the frame that asks for them, so a busy machine cannot leave the cover up past the frames stepped
        SceneManager.readInBackground = false;
    }

    [Fact]
    public void DefaultScene_OpensTheGameHomeScreen_ThroughTheCover()
    {
        Assert.True(Start([]));
        Assert.True(LoadingScene.Loading);

        for (int i = 0; i < 240 && LoadingScene.Loading; i++) Frames(1);

        Assert.False(LoadingScene.Loading);
        Assert.Equal(GameScene.SceneName, SceneManager.activeScene.name);
        Assert.True(EngineObject.FindObjectOfType<GameScene>()!.mIsHome);
        Assert.Null(GameObject.Find(GameApplication.LoadingSceneName));
        Assert.NotNull(GameObject.Find(KdApplication.ObjectName));
    }

    [Fact]
    public void SceneByName_StaysOpen_WhenTheApplicationRootIsFirstReached()
    {
        Assert.True(Start(["--scene", "FxCheck"]));

        _ = GameApplication.Instance;
        Frames(30);

        Assert.False(LoadingScene.Loading);
        Assert.Equal("FxCheck", SceneManager.activeScene.name);
    }

    /// <summary>The host's start after the engine services: the options and scene table, then the scene.</summary>
    private static bool Start(string[] args)
    {
        var options = HostOptions.Parse(args);
        return GameStart.Prepare(options) && GameStart.Begin(options);
    }
}
