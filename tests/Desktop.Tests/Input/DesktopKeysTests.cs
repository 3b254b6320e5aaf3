/*
 * Presses simulated keys in the loaded game scene and checks steering, the start of a run, slowed
 * time and pausing. The constructor builds the game anew for each test, and a key change is seen
 * by the game only once a frame has been stepped.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Desktop.Input;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;

namespace Slowfire.Desktop.Tests.Input;

/// <summary>The keyboard in the shipped game scene, headless, through the engine's input as the window feeds it.</summary>
public sealed class DesktopKeysTests : EngineTestBase
{
    private readonly InputSimulator mKeys;
    private readonly GameScene mScene;

    public DesktopKeysTests()
    {
        // Game state is static and outlives a test, so it is cleared here and again in Dispose.
        GameRuntime.Reset();
        Screen.width = 540;
        Screen.height = 960;
        mKeys = InputSimulator.Install();
        GameApplication.StartupScene = "";
        // Read only for its effect: the application object has to exist before the scene is
        // loaded.
        _ = GameApplication.Instance;
        DesktopKeys.Install();
        Assert.NotNull(SceneManager.LoadScene(GameScene.SceneName));
        Frames(1);
        // Taken after one frame has run with the loaded scene.
        mScene = GameManager.getInstance().mGameScene!;
    }

    public override void Dispose()
    {
        // The game is reset while the engine is still up; the base class cleans up after it.
        GameRuntime.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Opposite keys cancel out, two keys for one direction still give 1, and a diagonal is (-1,
    /// 1), not scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.UpArrow }, -1f, 1f)]
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void SteeringKeys_PointTheWayTheyShow(KeyCode[] held, float x, float y)
    {
        foreach (var k in held) mKeys.KeyDown(k);
        Frames(1);
        Assert.Equal(new Vector2(x, y), DesktopKeys.SteeringDirection());
    }

    [Fact]
    public void HoldingAKey_StartsTheRunAndSteers_ReleasingIt_SlowsTime()
    {
        Assert.True(mScene.mIsHome);
        mKeys.KeyDown(KeyCode.D);
        Frames(10);
        Assert.False(mScene.mIsHome);
        Assert.True(mScene.IsDrag);
        Assert.Equal(50f, mScene.MoveAxisX, 3);
        Assert.Equal(1f, Time.timeScale);
        mKeys.KeyUp(KeyCode.D);
        Frames(1);
        Assert.False(mScene.IsDrag);
        // Letting go does not end the run; time only slows down.
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
    }

    [Fact]
    public void Escape_PausesARun_AndResumesOnThePauseScreen()
    {
        mKeys.KeyDown(KeyCode.Escape);
        Frames(1);
        // Escape must be released for a frame so that the next KeyDown counts as a new press.
        mKeys.KeyUp(KeyCode.Escape);
        Frames(1);
        Assert.Null(PauseLayer.sInstance); // nothing to pause on the home screen
        mKeys.KeyDown(KeyCode.W);
        Frames(5);
        mKeys.KeyUp(KeyCode.W);
        Frames(1);
        mKeys.KeyDown(KeyCode.Escape);
        Frames(1);
        mKeys.KeyUp(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull(PauseLayer.sInstance);
        // Half a second of frames passes while the time scale is 0.
        for (int i = 0; i < 30; i++) GameLoop.Step(1f / 60f);
        mKeys.KeyDown(KeyCode.Escape);
        Frames(1);
        // No steering key is held, so resuming returns to slowed time, not to full speed.
        Assert.Equal(GameScene.SlowTimeScale, Time.timeScale);
    }
}
