/*
 * Drives the screen that pays out at the end of a level, using taps, simulated time and an app
 * double that decides whether advertisements exist and when they end. OK pays 100 coins at once
 * and goes on after a wait, with an interstitial if one is allowed. A completed video pays 300,
 * and back pays nothing. The tests compare mCalls, the coins, which start at 50, the events and
 * the cool-down key.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Retention;
using Slowfire.UI;

namespace Slowfire.Game.Tests.Screens;

public class FinishLayerTests : UiTest
{
    private readonly GameManager mGm;
    private readonly List<string> mCalls = new();
    private readonly FinishLayer mLayer;

    public FinishLayerTests()
    {
        mGm = GameManager.getInstance();
        mGm.CurrentLevel = 10;
        mGm.SetCoinCount(50);
        Clock.Set(new DateTime(2026, 5, 1, 12, 0, 0));
        mLayer = FinishLayer.Create(Pop, () => mCalls.Add("back"), () => mCalls.Add("next"));
        // Opens the panel and lets its fade finish before a test taps a button.
        mLayer.doPanelClickedAction(true);
        Seconds(0.3f);
    }

    public override void Dispose()
    {
        Clock.Reset();
        base.Dispose();
    }

    private const string CoolDownKey = "ad_inter_levelEnd_CD";

    [Fact]
    public void Create_FillsThePanel_AndReturnsTheLiveScreenUntilItIsGone()
    {
        Assert.Equal("+100", mLayer.ccGotCoinLabel_Text!.text);
        Assert.Equal("300", mLayer.ccAdsBtnLabel_Text!.text);
        // While the screen lives, Create returns it and ignores the new callbacks: the tap below
        // records "back", not "other".
        Assert.Same(mLayer, FinishLayer.Create(Pop, () => mCalls.Add("other"), () => { }));

        Tap(mLayer.ccBackBtn_CustomButton);
        Assert.Equal(new[] { "back" }, mCalls);
        Assert.Equal(50, mGm.GetCoinCount());
        // The callback has run, but the fade-out has not ended, so the old screen still counts as
        // live.
        Assert.Same(mLayer, FinishLayer.Create(Pop, () => { }, () => { }));
        Seconds(0.35f);
        Assert.NotSame(mLayer, FinishLayer.Create(Pop, () => { }, () => { }));
        Assert.False(Prefs.HasKey(CoolDownKey));
    }

    [Fact]
    public void OK_WithoutInterstitial_Pays100_GoesOnAfter1Point5s_ReportsFailure_NoCoolDown()
    {
        App.InterstitialAvailable = false;
        // With scaled time stopped, the wait below ends only if it runs on unscaled time.
        Time.timeScale = 0f;

        Tap(mLayer.ccOKBtn_CustomButton);
        Assert.Equal(150, mGm.GetCoinCount());
        Tap(mLayer.ccOKBtn_CustomButton); // during the wait: buttons are off
        Tap(mLayer.ccAdsBtn_CustomButton);
        // Just short of the 1.5 s wait; the next 0.1 s passes it.
        Seconds(1.45f);
        Assert.Empty(mCalls);
        Seconds(0.1f);

        Assert.Equal(new[] { "next" }, mCalls);
        Assert.Equal(150, mGm.GetCoinCount());
        Assert.Contains("ad_inter_levelEnd_fail", Events);
        Assert.Equal(0, App.InterstitialShown + App.RewardedShown);
        Assert.False(Prefs.HasKey(CoolDownKey));
        Assert.Contains("4007", Sounds);
    }

    [Fact]
    public void OK_WithInterstitial_StartsTheCoolDownOnlyWhenItCloses_ThenGoesOn()
    {
        Tap(mLayer.ccOKBtn_CustomButton);
        Seconds(1.6f);

        Assert.Equal(1, App.InterstitialShown);
        Assert.Contains("ad_inter_levelEnd_success", Events);
        // Showing is not enough: the cool-down and the next step both wait for the advertisement
        // to close.
        Assert.False(Prefs.HasKey(CoolDownKey));
        Assert.Empty(mCalls);

        App.FinishInterstitial();
        Assert.True(Prefs.HasKey(CoolDownKey));
        Assert.Equal(new[] { "next" }, mCalls);
        Assert.False(mGm.GetCanInterstitialAds("ad_inter_levelEnd"));
    }

    [Fact]
    public void OK_WithAMalformedInterstitialPlacement_LogsItAndStillGoesOn_WithoutAnAdvertisementOrEvent()
    {
        // "open_level" is a string where a number is expected. The placement is then treated as
        // not showable, and the error must not stop the payment or the way on.
        mGm.mAdsJson = JsonData.Parse("""{ "ad_inter_levelEnd": { "state": 1, "open_level": "1", "interval": 60 }, "GameController": { "AdsBtnShowTime": 2 } }""");
        using var log = Log.BeginCapture();

        Tap(mLayer.ccOKBtn_CustomButton);
        Seconds(1.6f);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"open_level\"", error);
        Assert.Equal(new[] { "next" }, mCalls);
        Assert.Equal(150, mGm.GetCoinCount());
        Assert.Equal(0, App.InterstitialShown);
        Assert.DoesNotContain(Events, e => e.StartsWith(FinishLayer.InterstitialPlacement, StringComparison.Ordinal));
    }

    [Fact]
    public void Video_ClosedEarly_PaysNothing_ThenASecondTryPays300Once()
    {
        Tap(mLayer.ccAdsBtn_CustomButton);
        // False means the video was not watched to its end: no coins, and the buttons work again
        // for another try.
        App.FinishReward(false);
        Assert.Contains("ad_reward_game_finish_Interrupt", Events);
        Assert.Equal(50, mGm.GetCoinCount());
        Assert.True(mLayer.ccOKBtn_CustomButton!.mEnabled);

        Tap(mLayer.ccAdsBtn_CustomButton);
        // Kept before FinishReward, so that the same callback can be called again afterwards.
        var completion = App.PendingReward!;
        App.FinishReward(true);
        completion(true); // a plug-in that answers twice
        Assert.Equal(350, mGm.GetCoinCount());
        Tap(mLayer.ccOKBtn_CustomButton);
        Seconds(1.6f);

        // After the video reward, OK adds no further 100 and shows no interstitial: 50 + 300 stays
        // 350.
        Assert.Equal(350, mGm.GetCoinCount());
        Assert.Equal(new[] { "next" }, mCalls);
        Assert.Equal(1, Events.Count(e => e == "ad_reward_game_finish_success"));
        Assert.Equal(2, Events.Count(e => e == "ad_reward_game_finish_play"));
        Assert.Equal(0, App.InterstitialShown);
    }

    [Fact]
    public void Video_NotAllowedOrNotAvailable_ReportsFailure_AndShowsTheNoVideoToast()
    {
        App.RewardedAvailable = false;

        Tap(mLayer.ccAdsBtn_CustomButton);

        Assert.Contains("ad_reward_game_finish_fail", Events);
        // The toast is matched against the string table, so rewording that row does not break the
        // test.
        Assert.Equal(Config.StringTemplate.Tem("@3001")!.text, Tips.sLastTips!.ccText_Text!.text);
        Assert.Equal(0, App.RewardedShown);
        Assert.True(mLayer.ccAdsBtn_CustomButton!.mEnabled);
        Assert.Empty(mCalls);
    }
}
