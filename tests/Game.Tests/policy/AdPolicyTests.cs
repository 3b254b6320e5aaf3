/*
 * Checks when rewarded, interstitial and banner ads may show, and which events their plays and
 * clicks report. Most gate tests put a small JSON document into the game manager, set the level,
 * switch or clock, and ask the gate. The constructor pins the clock, so a cool-down can be stepped
 * to the exact second. The recording app keeps platform calls and events for the asserts.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Game.Tests.App;

namespace Slowfire.Game.Tests.Policy;

public class AdPolicyTests : ShellTest
{
    private readonly RecordingApp mApp;
    private readonly GameManager mGm;

    public AdPolicyTests()
    {
        mApp = QuietApp();
        mGm = GameManager.getInstance();
        Clock.Set(new DateTime(2026, 3, 1, 12, 0, 0));
    }

    public override void Dispose()
    {
        // The clock is static, so a pinned time would carry over into later tests.
        Clock.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The placement is pasted in as raw JSON, so a row can hold wrong types or leave members out.
    /// With the $$ prefix, double braces insert a value and single braces are plain JSON.
    /// </summary>
    private void Document(string placement) =>
        mGm.mAdsJson = JsonData.Parse($$"""{ "ad_x": {{placement}}, "GameController": { "AdsBtnShowTime": 2 } }""");

    /// <summary>
    /// The open level itself is included: 2 is closed and 3 is open. State 0 closes the gate even
    /// at open level 0, while -2 counts as on. The unreadable interval "x" does no harm because
    /// this gate does not read it.
    /// </summary>
    [Theory]
    [InlineData("""{ "state": 1, "open_level": 3 }""", 1, false)]
    [InlineData("""{ "state": 1, "open_level": 3 }""", 2, false)]
    [InlineData("""{ "state": 1, "open_level": 3 }""", 3, true)]
    [InlineData("""{ "state": 1, "open_level": 3 }""", 40, true)]
    [InlineData("""{ "state": 0, "open_level": 0 }""", 5, false)]
    [InlineData("""{ "state": -2, "open_level": 0, "interval": "x" }""", 1, true)]
    public void RewardedGate_IsOnAndOpen_WithoutCoolDownOrOffSwitch(string placement, int level, bool expected)
    {
        Document(placement);
        mGm.CurrentLevel = level;
        // The off switch and a fresh cool-down are both in force before the query, so the rows
        // that expect true prove that neither is consulted. Starting the cool-down must also work
        // for rows without a usable interval.
        mApp.AdsDisable = true;
        mGm.SetInterstitialAdsNextCD("ad_x");

        Assert.Equal(expected, mGm.GetCanRewardAds("ad_x"));
    }

    /// <summary>
    /// State and open level must be whole JSON numbers: a boolean, a fraction, a quoted number and
    /// a missing member are refused, and the message must name the culprit.
    /// </summary>
    [Theory]
    [InlineData("""{ "state": true, "open_level": 1 }""", "state")]
    [InlineData("""{ "state": 1, "open_level": 1.5 }""", "open_level")]
    [InlineData("""{ "state": "1", "open_level": 1 }""", "state")]
    [InlineData("""{ "open_level": 1 }""", "state")]
    [InlineData("""{ "state": 1 }""", "open_level")]
    public void BothGates_FailOnAMalformedPlacement_NamingPlacementAndMember(string placement, string member)
    {
        Document(placement);

        var rewarded = Assert.Throws<InvalidDataException>(() => mGm.GetCanRewardAds("ad_x"));
        var interstitial = Assert.Throws<InvalidDataException>(() => mGm.GetCanInterstitialAds("ad_x"));

        foreach (var e in new[] { rewarded, interstitial })
        {
            Assert.Contains("\"ad_x\"", e.Message);
            Assert.Contains($"\"{member}\"", e.Message);
        }
    }

    /// <summary>
    /// State 0 alone would settle the answer as no, yet a missing or unreadable interval still
    /// throws. Stopping at the first failed condition would hide the broken document.
    /// </summary>
    [Theory]
    [InlineData("""{ "state": 0, "open_level": 1 }""", "interval")]
    [InlineData("""{ "state": 0, "open_level": 1, "interval": "soon" }""", "interval")]
    public void InterstitialGate_ReadsEveryCondition_EvenWhenThePlacementIsOff(string placement, string member)
    {
        Document(placement);

        var e = Assert.Throws<InvalidDataException>(() => mGm.GetCanInterstitialAds("ad_x"));
        Assert.Contains($"\"{member}\"", e.Message);
    }

    /// <summary>
    /// Unlike state and open level, the interval may be quoted or written with a decimal point.
    /// </summary>
    [Theory]
    [InlineData("60")]
    [InlineData("\"60\"")]
    [InlineData("60.0")]
    public void InterstitialGate_WaitsTheIntervalAfterAShowing(string interval)
    {
        Document($$"""{ "state": 1, "open_level": 1, "interval": {{interval}} }""");
        Assert.True(mGm.GetCanInterstitialAds("ad_x"));

        mGm.SetInterstitialAdsNextCD("ad_x");
        // At 59 s the gate is still shut and at exactly 60 s it opens, so the end of the interval
        // is inclusive.
        Clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(mGm.GetCanInterstitialAds("ad_x"));
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(mGm.GetCanInterstitialAds("ad_x"));
        Assert.True(Prefs.HasKey("ad_x_CD"));
    }

    [Fact]
    public void OffSwitch_StopsInterstitials()
    {
        // With interval 0 and the level reached, only the off switch can close the gate.
        Document("""{ "state": 1, "open_level": 1, "interval": 0 }""");
        Assert.True(mGm.GetCanInterstitialAds("ad_x"));

        mApp.AdsDisable = true;

        Assert.False(mGm.GetCanInterstitialAds("ad_x"));
    }

    /// <summary>
    /// Uses the built-in document, where the banner opens at level 3. HideBanner reaches the
    /// platform even when no banner was shown.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Banner_ShowsAtTheBottomOnlyFromItsOpenLevel(int level, int shown)
    {
        mGm.CurrentLevel = level;
        mGm.ShowBanner();
        mGm.HideBanner();

        Assert.Equal(shown, mApp.Calls.Count(c => c == "ShowBanner top=False"));
        Assert.Contains("HideBanner", mApp.Calls);
    }

    [Fact]
    public void RemoteDocument_ReplacesTheBuiltInOneWhole()
    {
        Assert.Equal(2f, mGm.GC_AdsBtnShowTime);
        var remote = JsonData.Parse("""{ "ads": true, "GameController": { "AdsBtnShowTime": "4.5" }, "ad_x": { "state": 1, "open_level": 1 } }""");
        // With no document set, the refresh brings back the built-in one, which has a Banner
        // entry.
        mGm.mAdsJson = null;
        mGm.RefreshRemoteJson();
        Assert.True(mGm.GetRemoteInfo("Banner").IsObject);

        mGm.mAdsJson = remote;
        // The parsed parameters are held apart from the document, so they must be refreshed after
        // it is replaced. The quoted "4.5" is read as a number.
        mGm.RefreshAllRemoteParams();

        Assert.Equal(4.5f, mGm.GC_AdsBtnShowTime);
        Assert.True(mGm.GetCanRewardAds("ad_x"));
        // The remote document has no Banner entry, and nothing is filled in from the built-in one,
        // so the call throws.
        var e = Assert.Throws<InvalidDataException>(() => mGm.ShowBanner());
        Assert.Contains("\"Banner\"", e.Message);
    }

    [Fact]
    public void Click_IsReportedOncePerAdvertisement_ForTheLastOneStarted()
    {
        // The interstitial takes over from the rewarded ad, and the first click uses it up, so the
        // second reports nothing. A failure does not count as a start, so the third click has no
        // ad to report either.
        mGm.SendRewardAdsPlay("ad_reward_game_finish");
        mGm.SendInterstitialAdsSuccess("ad_inter_levelEnd");
        mGm.SendAdsClick();
        mGm.SendAdsClick();
        mGm.SendRewardAdsFail("ad_reward_game_continue");
        mGm.SendAdsClick();

        Assert.Equal(
            ["ad_reward_game_finish_play", "ad_inter_levelEnd_success", "ad_inter_levelEnd_click", "ad_reward_game_continue_fail"],
            mApp.Events.Select(e => e.Name).Where(n => n != "UEvent_Login"));
        Assert.Equal("", mGm.mLastRewardTag);
    }

    [Fact]
    public void PlatformClickCallback_ReportsTheClickThroughTheStartupHandler()
    {
        mGm.SendRewardAdsPlay("ad_reward_game_continue");

        // Enters by the platform's callback name, so the test also covers the handler connected at
        // startup.
        Callback("callback_didClickAdWithTag", "ad_reward_game_continue");

        Assert.Equal("ad_reward_game_continue_click", mApp.Events[^1].Name);
    }
}
