/*
 * Checks the application root: its startup sequence, its creation on the first read of Instance,
 * and its reaction to focus changes. RecordingApp notes each call together with the settings in
 * force at that moment, so the recorded strings prove the order of the steps between the calls
 * too. Startup runs while the component is being created, so settings, hooks and log capture have
 * to be prepared before Create, and no frames are needed afterwards.
 */
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.App;

public class GameApplicationTests : ShellTest
{
    [Fact]
    public void Startup_RunsItsStepsInOrder_AndSendsLoginLast()
    {
        // These values differ from what startup leaves behind, so 60 fps and multiTouch=False in
        // the record show that startup wrote them.
        Application.targetFrameRate = -1;
        Input.multiTouchEnabled = true;
        SampleSound2D.OnKey2Audio = (string key, out string clip, out bool loop, out float delay, out float volume) =>
            (clip, loop, delay, volume) = ("stale", false, 0f, 1f);
        SampleSound2D.OnKey2AudioNoParam = (string key, out string clip) => clip = "stale";
        using var log = Log.BeginCapture();

        var app = RecordingApp.Create();

        Assert.Same(app, GameApplication.Instance);
        Assert.Equal(KdApplication.ObjectName, app.gameObject.name);
        // Login already sees the frame rate and both sound hooks, but multi-touch is still on; it
        // is off by the time notifications are registered. The login event comes last, when the
        // switch to GameScene has already begun.
        Assert.Equal(
            [
                "Login fps=60 sounds=True multiTouch=True",
                "RegisterLocalNotification multiTouch=False",
                "UEvent_Login loading=True next=GameScene",
            ],
            app.Calls);
        // the hooks are replaced, not joined to what was there
        Assert.Equal(Sound2DKey2AudioProxy.OnKey2Audio, SampleSound2D.OnKey2Audio);
        Assert.Equal(Sound2DKey2AudioProxy.OnKey2AudioNoParam, SampleSound2D.OnKey2AudioNoParam);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[<color=#FF3535>UEvent_Login</color>]", StringComparison.Ordinal));
    }

    [Fact]
    public void Startup_WithEmptyStartupScene_OpensNoScene_ButStillSendsLogin()
    {
        // Counted before the start, so the comparison does not depend on how many scenes the test
        // base has open.
        int scenes = SceneManager.sceneCount;
        var app = QuietApp();

        Assert.False(LoadingScene.Loading);
        Assert.Equal(scenes, SceneManager.sceneCount);
        var login = Assert.Single(app.Events, e => e.Name == "UEvent_Login");
        Assert.Equal(["chapter", GameManager.UserTypeKey], login.Parameters!.Keys);
    }

    [Fact]
    public void Instance_ReadFirst_CreatesTheRoot_WhichStartsTheSwitchToTheGame()
    {
        // Nothing is created beforehand: the read itself builds the root, which then runs its
        // normal startup.
        var app = GameApplication.Instance;

        Assert.True(EngineObject.IsAlive(app));
        Assert.Same(app, GameApplication.Instance);
        Assert.True(LoadingScene.Loading);
        Assert.Equal("GameScene", LoadingScene.NextScene);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 7)]
    public void FocusChange_ClearsNotifications_AndOnlyLeavingSchedulesThem(bool isFocus, int scheduled)
    {
        var app = QuietApp();
        app.AddLocalNotification("left over", 60);

        // Either direction empties the list first, so the leftover entry disappears in both cases.
        // Losing focus then schedules seven new ones.
        GameLoop.BroadcastFocus(isFocus);

        Assert.Equal(scheduled, app.ScheduledLocalNotifications.Count);
        Assert.DoesNotContain(app.ScheduledLocalNotifications, n => n.Text == "left over");
        if (scheduled == 0) return;
        // The row's text holds alternatives separated by "|||". The first scheduled text has to be
        // one of them, whichever was picked.
        var nextDay = MessageTemplate.Tem("notify:nextday")!.text!.text.Split("|||");
        Assert.Contains(app.ScheduledLocalNotifications[0].Text, nextDay);
    }
}
