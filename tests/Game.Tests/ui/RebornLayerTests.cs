/*
 * Checks the timed offer to continue: a five-second count-down with a label and a bar, a back
 * button, and a button that plays a rewarded video. Running out of time and tapping back both send
 * a "back" click event and run the decline callback. A completed video raises mRebornCount and
 * runs the other callback. The count-down stands still while a video plays. The tests step frames
 * and compare mCalls, the label, the bar and the events.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Game.Tests.Screens;

public class RebornLayerTests : UiTest
{
    private readonly GameManager mGm;
    private readonly List<string> mCalls = new();
    private readonly RebornLayer mLayer;

    public RebornLayerTests()
    {
        mGm = GameManager.getInstance();
        mGm.CurrentLevel = 7;
        // The count is read when the callback runs, so the recorded text shows whether it was
        // raised beforehand.
        mLayer = RebornLayer.Create(Adapter, () => mCalls.Add("back"), () => mCalls.Add($"reborn count={mGm.mRebornCount}"));
        mLayer.doPanelClickedAction(true);
        // On scaled time the five seconds would take fifty, so the timings below hold only for a
        // count-down in real time.
        Time.timeScale = 0.1f;
    }

    private IEnumerable<object?> ContinueTypes =>
        App.Events.Where(e => e.Name == RebornLayer.ClickEvent).Select(e => e.Parameters!["type"]);

    [Fact]
    public void NoInput_CountsDownInRealTime_ThenSendsBackAndDeclines()
    {
        var labels = new List<string>();
        // Five seconds at 60 frames each, plus two frames against rounding.
        for (int i = 0; i < 5 * 60 + 2; i++)
        {
            GameLoop.Step(Dt);
            var text = mLayer.ccTimeLabel_Text!.text;
            // Records a label only when it changes, which leaves the sequence the player sees.
            if (labels.Count == 0 || labels[^1] != text) labels.Add(text);
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, labels);
        Assert.Equal(new[] { "back" }, mCalls);
        var e = Assert.Single(App.Events, e => e.Name == RebornLayer.ClickEvent);
        Assert.Equal("back", e.Parameters!["type"]);
        Assert.Equal(7, e.Parameters!["levelid"]);
        Assert.Equal(0f, mLayer.ccBar_Image!.fillAmount, 2);
    }

    [Fact]
    public void NoVideoAvailable_SendsContinueAndFailure_ShowsToast_CountDownGoesOn()
    {
        App.RewardedAvailable = false;
        Seconds(1f);

        Tap(mLayer.ccAdsBtn_CustomButton);
        Assert.NotNull(Tips.sLastTips);
        // 1 + 3.9 s is just short of five; the next 0.15 s passes it. A failed attempt neither
        // stops nor restarts the count.
        Seconds(3.9f);
        Assert.Empty(mCalls);
        Seconds(0.15f);

        Assert.Equal(new object?[] { "continue", "back" }, ContinueTypes);
        Assert.Contains("ad_reward_game_continue_fail", Events);
        Assert.Equal(new[] { "back" }, mCalls);
    }

    [Fact]
    public void VideoClosedEarlyWith2Point4sLeft_BarResumesAndDrainsInTheTimeLeft_LabelGoesOn()
    {
        // Leaves 2.4 s, so the bar stands near 2.4 / 5 = 0.48. The label drops once per full
        // second, and two have passed: 5 − 2 = 3.
        Seconds(2.6f);
        Assert.Equal("3", mLayer.ccTimeLabel_Text!.text);
        Tap(mLayer.ccAdsBtn_CustomButton);
        float barAtPause = mLayer.ccBar_Image!.fillAmount;
        Assert.InRange(barAtPause, 0.46f, 0.5f);

        Seconds(10f); // the advertisement plays: nothing moves
        Assert.Equal("3", mLayer.ccTimeLabel_Text.text);
        Assert.Equal(barAtPause, mLayer.ccBar_Image.fillAmount);
        Assert.Empty(mCalls);

        App.FinishReward(false);
        Assert.Contains("ad_reward_game_continue_Interrupt", Events);
        Seconds(1.2f);
        // 1.2 s is half of the 2.4 s that were left, so the bar is at about half of its paused
        // value. A bar restarted from full would fail here.
        Assert.InRange(mLayer.ccBar_Image.fillAmount, barAtPause * 0.45f, barAtPause * 0.55f);
        Assert.Equal("2", mLayer.ccTimeLabel_Text.text);
        Seconds(1.25f);

        Assert.Equal(0f, mLayer.ccBar_Image.fillAmount, 3);
        Assert.Equal(new[] { "back" }, mCalls);
    }

    [Fact]
    public void CompletedVideo_RaisesTheContinueCountBeforeRevive_AndIgnoresALateSecondAnswer()
    {
        Seconds(1f);
        Tap(mLayer.ccAdsBtn_CustomButton);
        var completion = App.PendingReward!;
        App.FinishReward(true);
        // The contradictory second answer must not send the Interrupt event or run a callback.
        completion(false);
        Seconds(0.35f);

        Assert.Equal(new[] { "reborn count=1" }, mCalls);
        Assert.Equal(1, mGm.mRebornCount);
        Assert.Contains("ad_reward_game_continue_play", Events);
        Assert.Contains("ad_reward_game_continue_success", Events);
        Assert.DoesNotContain("ad_reward_game_continue_Interrupt", Events);
        Assert.False(EngineObject.IsAlive(mLayer));
    }

    [Fact]
    public void BackTappedAgainWhileFadingOut_DeclinesOnce()
    {
        // Only 0.2 s remain, so the count would reach zero during the fade-out. Neither that nor
        // the extra taps may decline again.
        Seconds(4.8f);
        Tap(mLayer.ccBackBtn_CustomButton);
        Tap(mLayer.ccBackBtn_CustomButton);
        Tap(mLayer.ccAdsBtn_CustomButton);
        Seconds(0.4f);

        Assert.Equal(new[] { "back" }, mCalls);
        Assert.Equal(new object?[] { "back" }, ContinueTypes);
        Assert.Equal(0, App.RewardedShown);
    }

    [Fact]
    public void MalformedPlacement_TapLogsOneErrorNamingIt_ShowsNoAdvertisement_AndTheCountDownGoesOn()
    {
        // "state" is a boolean where a number is expected. The tap has to log this and leave the
        // count-down running.
        mGm.mAdsJson = JsonData.Parse("""{ "ad_reward_game_continue": { "state": true, "open_level": 1 }, "GameController": { "AdsBtnShowTime": 2 } }""");
        using var log = Log.BeginCapture();
        var button = mLayer.ccAdsBtn_CustomButton!.gameObject;
        var tap = Pointer(button);

        ExecuteEvents.Execute<IPointerDownHandler>(button, tap, (h, e) => h.OnPointerDown(e));
        ExecuteEvents.Execute<IPointerUpHandler>(button, tap, (h, e) => h.OnPointerUp(e));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"ad_reward_game_continue\"", error);
        Assert.Contains("\"state\"", error);
        Assert.Equal(0, App.RewardedShown);
        Assert.DoesNotContain(Events, e => e.StartsWith(RebornLayer.RewardPlacement, StringComparison.Ordinal));
        Seconds(5.1f);
        Assert.Equal(new[] { "back" }, mCalls);
    }

    [Fact]
    public void OneVeryLongFrame_LowersTheCountByOneOnly()
    {
        // Raised above 1.5 so that the long frame is not cut down to the usual maximum.
        Time.maximumDeltaTime = 2f;
        GameLoop.Step(1.5f);
        Assert.Equal(4, mLayer.CurrentDownTime);
        Assert.Equal("4", mLayer.ccTimeLabel_Text!.text);
        // The half second left from the long frame is kept: 0.5 + 0.45 = 0.95 is short of a
        // second, and 0.1 more completes it.
        Seconds(0.45f);
        Assert.Equal(4, mLayer.CurrentDownTime);
        Seconds(0.1f);
        Assert.Equal(3, mLayer.CurrentDownTime);
    }
}
