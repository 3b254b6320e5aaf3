/*
 * Tests the Android facade against a FakePlugin: what it sends to the native side, and how it
 * turns native callbacks into completions. The constructor installs the plug-in, creates the
 * facade and clears the recorded calls, so each test starts with an empty list. The rewarded ad
 * tests feed callbacks by their native names and step frames to let the grace period run. Tests of
 * the channel build a second facade after changing the answer, because the first one has already
 * read it.
 */
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class KdApplicationAndroidImpTests : PlatformTest
{
    private readonly FakePlugin mPlugin;
    private readonly KdApplicationAndroidImp mApp;
    /// <summary>
    /// Each completion is kept with the game time at which it came, so both a repeated one and a
    /// badly timed one can be seen.
    /// </summary>
    private readonly List<(bool Rewarded, float At)> mResults = new();

    public KdApplicationAndroidImpTests()
    {
        mPlugin = new FakePlugin(); // after the engine reset of the base constructor
        mApp = CreateFacade<KdApplicationAndroidImp>();
        // Creating the facade already calls the plug-in, and tests compare the full list of names,
        // so those calls are dropped.
        mPlugin.Calls.Clear();
    }

    private void ShowRewarded(float? grace = null)
    {
        void Done(bool r) => mResults.Add((r, Time.time));
        // Without a grace the shorter call is used, which puts the facade's own default to the
        // test.
        if (grace is float g) mApp.ShowIncentivizedAd(Done, g);
        else mApp.ShowIncentivizedAd(Done);
    }

    private static readonly Dictionary<string, string> Ops = new()
    {
        ["shown"] = "callback_didShowAdWithTag",
        ["reward"] = "callback_didCompleteAdWithTag",
        ["noreward"] = "callback_didFailToCompleteAdWithTag",
        ["hidden"] = "callback_didHideAdWithTag",
    };

    // Each step is a callback name or "wait:<seconds>"; the completion is checked for its value and for the
    // step at which it came.
    [Theory]
    [InlineData("shown reward hidden", 2f, true, "hidden")]
    [InlineData("shown noreward hidden", 2f, false, "hidden")]
    [InlineData("shown hidden wait:1 reward", 2f, true, "reward")]
    [InlineData("shown hidden wait:1 noreward", 2f, false, "noreward")]
    [InlineData("shown hidden wait:3", 2f, false, "wait:3")]
    [InlineData("shown hidden", 0f, false, "hidden")]
    [InlineData("shown hidden", -1f, false, "hidden")]
    public void ShowIncentivizedAd_CompletesOnce_ForEachCallbackOrder(string steps, float grace, bool expected, string completingStep)
    {
        ShowRewarded(grace);
        Assert.Equal(["ShowIncentivizedAdForTag"], mPlugin.Names);
        Assert.Equal("Incentivized", mPlugin.Last("ShowIncentivizedAdForTag")[0]);

        string? completedAt = null;
        foreach (var step in steps.Split(' '))
        {
            // The number starts after the five characters of the prefix, and ten frames of 0.1 s
            // make a second: wait:3 steps 30 frames.
            if (step.StartsWith("wait:")) Frames((int)(float.Parse(step[5..]) * 10), 0.1f);
            else Callback(Ops[step]);
            // Only the first step at which a result exists is kept; later steps leave it alone.
            if (mResults.Count > 0) completedAt ??= step;
        }
        Frames(40, 0.1f); // anything late would show up here

        // Comparing with a list of one value checks the count too: a second completion would fail
        // here.
        Assert.Equal([expected], mResults.Select(r => r.Rewarded));
        Assert.Equal(completingStep, completedAt);
    }

    [Fact]
    public void ShowIncentivizedAd_WithoutResult_CompletesAfterGracePeriodFromHide()
    {
        ShowRewarded();
        Callback(Ops["shown"]);
        Callback(Ops["hidden"]);
        float hiddenAt = Time.time;
        // Three seconds of frames run well past the expected two, so the completion falls inside
        // this stretch.
        Frames(30, 0.1f);

        Assert.False(Assert.Single(mResults).Rewarded);
        // The default grace is two seconds from the hide; the range allows for the 0.1 s frames on
        // which it can end.
        Assert.InRange(mResults[0].At - hiddenAt, 1.95f, 2.15f);
    }

    [Fact]
    public void ShowIncentivizedAd_LateResultAfterGracePeriod_OnlyUpdatesFacade()
    {
        int rewardEvents = 0;
        mApp.onDidCompleteAdRewards += () => rewardEvents++;
        ShowRewarded();
        Callback(Ops["shown"]);
        Callback(Ops["hidden"]);
        // 2.5 s is past the default grace, so the caller has already been told false when the
        // reward arrives.
        Frames(25, 0.1f);
        Callback(Ops["reward"]);

        // The late reward still sets the facade's flag and raises its event, but the caller's
        // answer stays single and unchanged.
        Assert.False(Assert.Single(mResults).Rewarded);
        Assert.True(mApp.HasGettedADRewards);
        Assert.Equal(1, rewardEvents);
    }

    [Fact]
    public void ShowIncentivizedAd_NewRequestWhileCompletionPending_PreviousCallerNeverCalledBack()
    {
        var first = new List<bool>();
        mApp.ShowIncentivizedAd(first.Add);
        Callback(Ops["shown"]);
        Callback(Ops["hidden"]);
        // Half a second leaves the first request inside its grace period, with its completion
        // still open.
        Frames(5, 0.1f);

        ShowRewarded();
        Callback(Ops["shown"]);
        Callback(Ops["reward"]);
        Callback(Ops["hidden"]);
        // Four seconds outlast the first request's grace too, so a timer left running from it
        // would show.
        Frames(40, 0.1f);

        Assert.Empty(first);
        Assert.True(Assert.Single(mResults).Rewarded);
    }

    [Fact]
    public void ShowInterstitialAd_CompletesAtNextHide_AndUnavailableCompletesAtOnce()
    {
        int done = 0;
        mApp.ShowInterstitialAd(() => done++);
        Assert.Equal(["IsInterstitialAdAvailableForTag", "ShowInterstitialAdForTag"], mPlugin.Names);
        Assert.Equal("Interstitial", mPlugin.Last("ShowInterstitialAdForTag")[0]);
        Callback(Ops["shown"]);
        Assert.Equal(0, done);
        Callback(Ops["hidden"]);
        // The second hide finds no waiting caller, so done stays at 1.
        Callback(Ops["hidden"]);
        Assert.Equal(1, done);

        mPlugin.InterstitialAvailable = false;
        mApp.ShowInterstitialAdForTag("x", () => done++);
        // With no ad to show, the callback runs inside the call itself, without any hide or frame.
        Assert.Equal(2, done);
        Assert.Equal(1, mPlugin.Count("ShowInterstitialAdForTag"));
    }

    [Fact]
    public void Gates_AdsDisableRefusesBannerAndInterstitial_CanAdsByRemoteGatesAvailabilityOnly()
    {
        mApp.AdsDisable = true;
        int done = 0;
        mApp.ShowBanner(false);
        mApp.ShowInterstitialAd(() => done++);
        // A refused interstitial still completes, so a caller waiting on it can go on.
        Assert.Equal(1, done);
        Assert.False(mApp.IsInterstitialAdAvailable());
        Assert.True(mApp.IsIncentivizedAdAvailable());
        // The banner, the interstitial and its availability question were all settled without
        // calling the plug-in; only the rewarded question went through.
        Assert.Equal(["IsIncentivizedAdAvailableForTag"], mPlugin.Names);

        mApp.AdsDisable = false;
        mApp.ShowBanner(true);
        Assert.Equal([true, "Banner"], mPlugin.Last("ShowBanner"));
    }

    /// <summary>
    /// Keys and values are joined by one and the same separator, so a=1;b=x becomes a#%#1#%#b#%#x.
    /// No map at all is sent as null, an empty map as empty text.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a=1;b=x", "a#%#1#%#b#%#x")]
    [InlineData("a=", "a#%#")]
    [InlineData("t=1.5", "t#%#1.5")]
    public void AnalyticsCustom_FlattensParameters(string? pairs, string? expected)
    {
        Dictionary<string, object>? map = pairs is null ? null : new();
        foreach (var pair in (pairs ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (k, v) = (pair.Split('=')[0], pair.Split('=')[1]);
            // An empty value is stored as null, which the facade must write as nothing after the
            // separator. Only text with a dot becomes a float, so 1.5 tests number formatting
            // while 1 stays a string.
            map![k] = v.Length == 0 ? null! : float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out float f) && v.Contains('.') ? f : v;
        }
        mApp.AnalyticsCustom("Ev", map);
        Assert.Equal(["Ev", expected], mPlugin.Last("AnalyticsCustom"));
    }

    [Fact]
    public void AnalyticsCustom_ShortForms_SendOnePairOrNull()
    {
        mApp.AnalyticsCustom("Event_GameRunTime", "time", 30);
        Assert.Equal(["Event_GameRunTime", "time#%#30"], mPlugin.Last("AnalyticsCustom"));
        mApp.AnalyticsCustom("Bare");
        Assert.Equal(["Bare", null], mPlugin.Last("AnalyticsCustom"));
        mApp.AnalyticsCustomSingleParam("One", 7);
        Assert.Equal(["One", "7"], mPlugin.Last("AnalyticsCustomSingleParam"));
        // A single parameter may not be null, whereas a null inside a map is accepted and written
        // as empty.
        Assert.Throws<ArgumentNullException>(() => mApp.AnalyticsCustomSingleParam("One", null!));
    }

    [Fact]
    public void Channel_IgnoresLetterCase_AndIsCachedOnceKnown()
    {
        // The capitals test the matching of names.
        mPlugin.ChannelAnswer = "ANDROID_AVIDLY";
        // The creation sequence read the channel already; a fresh facade asks again.
        var app = CreateFacade<KdApplicationAndroidImp>();
        mPlugin.Calls.Clear();
        Assert.Equal(KdApplication.Channel.android_avidly, app.channel);
        Assert.Equal(KdApplication.Channel.android_avidly, app.channel);
        // Both reads above came from the value stored at creation, so none reached the plug-in
        // after the list was cleared.
        Assert.Equal(0, mPlugin.Count("GetChannel"));
    }

    [Fact]
    public void Channel_NoneIsAskedAgain_AndUnknownNameFails()
    {
        mPlugin.ChannelAnswer = "none";
        var app = CreateFacade<KdApplicationAndroidImp>();
        mPlugin.Calls.Clear();
        Assert.Equal(KdApplication.Channel.none, app.channel);
        Assert.Equal(KdApplication.Channel.none, app.channel);
        // The answer none is not stored, so each of the two reads asks the plug-in once more.
        Assert.Equal(2, mPlugin.Count("GetChannel"));

        // Enum.Parse takes a digit string as a numeric value, so this case shows that such an
        // answer is refused and not turned into a channel.
        mPlugin.ChannelAnswer = "3";
        Assert.Throws<ArgumentException>(() => app.channel);
    }

    [Fact]
    public void NativeCalls_PassArgumentsInOrder()
    {
        mApp.SendEmail("s", "r", "b");
        mApp.ReportScoreToLeaderboard(12L, "board");
        mApp.Share("text", "/p.png");
        mApp.TapticImpact(KdApplication.TapticImpactType.Heavy);
        mApp.IsTapticImpactOpened = false;
        mApp.TapticImpact(KdApplication.TapticImpactType.Light);

        Assert.Equal(["s", "r", "b"], mPlugin.Last("SendEmail"));
        Assert.Equal([12L, "board"], mPlugin.Last("ReportScoreToLeaderboard"));
        // Only the path reaches the plug-in; the text given to Share is not passed on.
        Assert.Equal(["/p.png"], mPlugin.Last("Share"));
        // The light impact is missing because impacts were switched off just before it.
        Assert.Equal(["SendEmail", "ReportScoreToLeaderboard", "Share", "TapticImpactHeavy"], mPlugin.Names);
        // Read last, since asking for it earlier could add a call to the list compared above.
        Assert.Equal("device-42", mApp.udid);
    }

    [Fact]
    public void ShowLeaderboard_ShowsThenAnswersWhetherSupported()
    {
        mPlugin.LeaderboardSupported = false;
        Assert.False(mApp.ShowLeaderboard());
        // The board is asked to show first and support is queried afterwards, so the call is made
        // even when the answer is false.
        Assert.Equal(["ShowLeaderboard", "IsLeaderboardSupported"], mPlugin.Names);
    }

    [Fact]
    public void AvidlyConfig_OnlyOnAvidlyChannel_CallbackOneSecondLater()
    {
        // Shared by both requests below, so a final count of 1 also shows that the one on the
        // other channel never calls back.
        int called = 0;
        mApp.InitAvidlyAdConfigWithGameAccountId("acc", true, 3, () => called++);
        Assert.Equal(0, mPlugin.Count("InitAvidlyAdConfigWithGameAccountId"));
        Assert.Empty(mApp.GetAvidlyAdConfigWithPlacementID("p"));

        mPlugin.ChannelAnswer = "android_avidly";
        var app = CreateFacade<KdApplicationAndroidImp>();
        app.InitAvidlyAdConfigWithGameAccountId("acc", true, 3, () => called++);
        // The caller gives only the first three values; the facade adds the two empty strings and
        // -1.
        Assert.Equal(["acc", true, 3, "", "", -1], mPlugin.Last("InitAvidlyAdConfigWithGameAccountId"));
        // 0.9 s is just short of the one second delay and two more frames make 1.1 s, so neither
        // check depends on rounding at the limit.
        Frames(9, 0.1f);
        Assert.Equal(0, called);
        Frames(2, 0.1f);
        Assert.Equal(1, called);

        mPlugin.AvidlyConfigAnswer = "{\"a\":\"x\",\"n\":5,\"o\":{\"k\":1}}";
        // The object becomes a flat map of text: strings as they are, 5 as "5", and a nested
        // object as its JSON. An array or a null answer gives an empty map.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "x", ["n"] = "5", ["o"] = "{\"k\":1}" }, app.GetAvidlyAdConfigWithPlacementID("p"));
        mPlugin.AvidlyConfigAnswer = "[1]";
        Assert.Empty(app.GetAvidlyAdConfigWithPlacementID("p"));
        mPlugin.AvidlyConfigAnswer = null;
        Assert.Empty(app.GetAvidlyAdConfigWithPlacementID("p"));
    }

    [Fact]
    public void Facebook_FailsNotImplemented()
    {
        Assert.Throws<NotImplementedException>(() => mApp.FacebookHasAuthorized);
        Assert.Throws<NotImplementedException>(() => mApp.FacebookLogin(null));
    }

    [Fact]
    public void Creation_MissingPlugin_Fails()
    {
        // Takes back one registration made by the FakePlugin in the constructor; the facade built
        // there is not used here.
        NativeBridge.Unregister(KdApplicationAndroidImp.UBridgeClass);
        using var log = Log.BeginCapture();
        // The failure does not reach the caller as an exception but is logged as an error, so the
        // capture has to be open before the component is added.
        new GameObject("x").AddComponent<KdApplicationAndroidImp>();
        Assert.True(log.Contains(LogLevel.Error, "ClassNotFoundException: com.kdgame.UBridge"));
    }
}
