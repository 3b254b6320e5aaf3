/*
 * Checks the covered scene switch: GotoScene fades in a cover, passes through a blank scene and
 * then opens the target. The constructor gives each target scene a marker object and leaves one in
 * the current scene, so looking up names shows which scenes were opened or unloaded.
 * LoadingScene.Loading stays true from the request to the end of the switch, and the tests pump
 * frames against it.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Game.Tests.App;

public class LoadingSceneTests : ShellTest
{
    public LoadingSceneTests()
    {
        SceneManager.Register("Target", _ => new GameObject("InTarget"));
        SceneManager.Register("Other", _ => new GameObject("InOther"));
        new GameObject("OldSceneObject");
    }

    [Fact]
    public void GotoScene_TwiceInOneFrame_OpensTheFirstThroughTheBlankScene_AndEndsIdle()
    {
        var survivor = new GameObject("Survivor");
        // This object must outlive the switch, in contrast to OldSceneObject, which goes with its
        // scene.
        EngineObject.DontDestroyOnLoad(survivor);
        using var log = Log.BeginCapture();

        LoadingScene.GotoScene("Target", "LoadingScene");
        // A request made during a switch is dropped, not queued: NextScene stays "Target" and
        // InOther does not appear.
        LoadingScene.GotoScene("Other", "LoadingScene");
        Assert.True(LoadingScene.Loading);
        Assert.Equal("Target", LoadingScene.NextScene);

        FramesUntil(() => !LoadingScene.Loading, dt: 1f / 60f);

        Assert.Equal("Target", SceneManager.activeScene.name);
        Assert.NotNull(GameObject.Find("InTarget"));
        Assert.Null(GameObject.Find("InOther"));
        Assert.Null(GameObject.Find("OldSceneObject"));
        Assert.Null(GameObject.Find("LoadingScene"));
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.Single(log.Messages(LogLevel.Info), "Loading Blank Scene: release resources.");

        // Once idle, a new request is accepted again, so the guard is released at the end of a
        // switch.
        LoadingScene.GotoScene("Other", "LoadingScene");
        Assert.True(LoadingScene.Loading);
    }

    [Fact]
    public void Cover_FadesOnUnscaledTime_HalfWayAfterHalfItsTime_OpaqueWhileTheSceneChanges()
    {
        // With game time stopped, a fade on scaled time would stay at alpha 0.
        Time.timeScale = 0f;
        LoadingScene.GotoScene("Target", "LoadingScene");
        var cover = KdUtils.FindComponent<Image>(GameObject.Find("LoadingScene"), "Image")!;
        Assert.Equal(0f, cover.color.a);

        Frames(9); // half of the fade's 0.3 s, in real time while the game is paused
        // The wide range leaves room for an easing curve, which need not be at 0.5 after half the
        // time.
        Assert.InRange(cover.color.a, 0.25f, 0.95f);

        // The blank scene's object marks the moment of the change, when the cover has to be fully
        // opaque and the target is still to come.
        FramesUntil(() => GameObject.Find("LoadingBlankScene") is not null, dt: 1f / 60f);
        Assert.Equal(1f, cover.color.a, 3);
        Assert.True(LoadingScene.Loading);
    }
}
