/*
 * Runs the Android facade on top of the simulated advertisement plug-in and checks what a game
 * would see: callback order, results, sound, banner, card and channel. Start installs the plug-in
 * with fixed chances and then creates the facade; an InstallIfAbsent test sets both up by hand.
 * Frames steps time, and the ads progress and deliver their results during those steps, so a test
 * must step far enough before it reads a result. Chances of 0 and 1 take the luck out of the
 * outcome.
 */
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class SimulatedPluginTests : PlatformTest
{
    /// <summary>
    /// A chance of 0 or 1 makes the draw certain, so the expected outcome does not depend on the
    /// random stream. The three-second length is what the frame counts in the tests are measured
    /// against.
    /// </summary>
    private KdApplicationAndroidImp Start(float rewardChance, float lateChance)
    {
        SimulatedPlugin.Install(new SimulatedAdOptions { AdSeconds = 3f, RewardChance = rewardChance, LateResultChance = lateChance });
        return CreateFacade<KdApplicationAndroidImp>();
    }

    /// <summary>
    /// Cuts a fixed 13 characters, so "NAV-callback_didHideAdWithTag" becomes "didHideAdWithTag".
    /// The filter tests only the shorter "NAV-", so a differently named NAV line would be cut in
    /// the wrong place.
    /// </summary>
    private static string[] CallbackOrder(LogCapture log) =>
        log.Messages(LogLevel.Info).Where(m => m.StartsWith("NAV-")).Select(m => m["NAV-callback_".Length..]).ToArray();

    /// <summary>
    /// The reward chance picks the complete or the fail callback; the late chance moves that
    /// callback from before the hide to after it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, "didShowAdWithTag didCompleteAdWithTag didHideAdWithTag")]
    [InlineData(0f, 0f, false, "didShowAdWithTag didFailToCompleteAdWithTag didHideAdWithTag")]
    [InlineData(1f, 1f, true, "didShowAdWithTag didHideAdWithTag didCompleteAdWithTag")]
    [InlineData(0f, 1f, false, "didShowAdWithTag didHideAdWithTag didFailToCompleteAdWithTag")]
    public void RewardedAd_ShowsCardForItsDuration_AndCompletesOnce(float rewardChance, float lateChance, bool rewarded, string order)
    {
        var app = Start(rewardChance, lateChance);
        using var log = Log.BeginCapture();
        var results = new List<(bool, float)>();
        Time.timeScale = 0.1f; // slow motion does not stretch the advertisement
        // Stamps the result with unscaled time. The range check below treats the stamp as the ad's
        // own length, so it relies on that clock being near zero when the ad opens.
        app.ShowIncentivizedAd(r => results.Add((r, Time.unscaledTime)));
        Frames(2);
        var ad = Assert.IsType<SimulatedAdvertisement>(SimulatedPlugin.Current);
        Assert.True(ad.IsRewarded);
        Assert.Equal("Incentivized", ad.Tag);
        Assert.False(app.IsIncentivizedAdAvailable());

        // Sixty steps of 0.1 s make 6 s, well past the 3 s ad and any late result.
        Frames(60, 0.1f);
        Assert.Null(SimulatedPlugin.Current);
        Assert.Equal(order.Split(' '), CallbackOrder(log));
        var (got, at) = Assert.Single(results);
        Assert.Equal(rewarded, got);
        // A late result arrives after the hide, so those rows get half a second more.
        Assert.InRange(at, 3f, lateChance > 0 ? 3.8f : 3.3f);
        Assert.True(app.IsIncentivizedAdAvailable());
    }

    [Fact]
    public void RewardedAd_ClosedEarly_EarnsNothing()
    {
        // With a reward chance of 1, a false result can come only from closing about 0.5 s into
        // the 3 s ad.
        var app = Start(1f, 0f);
        var results = new List<bool>();
        app.ShowIncentivizedAd(results.Add);
        Frames(5, 0.1f);
        SimulatedPlugin.Current!.Click();
        SimulatedPlugin.Current!.CloseEarly();
        int clicks = 0;
        // Subscribed after Click was called, so the count of 1 needs the click callback to arrive
        // in a later frame and not inside Click.
        app.onADWasClicked += () => clicks++;
        Frames(5, 0.1f);
        Assert.Equal([false], results);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InterstitialAd_CompletesAtHide_AndMutesWhileOpen()
    {
        var app = Start(1f, 0f);
        int done = 0;
        app.ShowInterstitialAd(() => done++);
        Frames(2, 0.1f);
        Assert.False(SimulatedPlugin.Current!.IsRewarded);
        Assert.Equal(0f, AudioListener.volume);
        // Four more seconds pass the end of the ad; the volume must then be back at 1.
        Frames(40, 0.1f);
        Assert.Equal(1, done);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void SecondShowWhileOneIsOpen_FailsWithTheFullCallbackSet()
    {
        var app = Start(1f, 0f);
        var first = new List<bool>();
        var second = new List<bool>();
        app.ShowIncentivizedAd(first.Add);
        Frames(2, 0.1f);
        // The first ad is only 0.2 s old here and is still open when the lists are checked, so the
        // failure belongs to the second request.
        app.ShowIncentivizedAd(second.Add);
        Frames(3, 0.1f);
        Assert.Equal([false], second);
        Assert.Empty(first); // its handlers were replaced by the second request
    }

    [Fact]
    public void Facade_OnSimulatedPlugin_AnswersChannelUdidAndQuit()
    {
        var app = Start(1f, 0f);
        Assert.Equal(KdApplication.Channel.android_googleplay, app.channel);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, app.udid);
        app.ShowBanner(false);
        Assert.True(SimulatedPlugin.IsBannerVisible);
        app.HideBanner();
        Assert.False(SimulatedPlugin.IsBannerVisible);
        // The "?" and "=" inside the address must be escaped, so that "cc=x" stays part of the
        // recipient and does not become a field of its own.
        app.SendEmail("Hi there", "a@b.c,d@e.f?cc=x", "x&y");
        Assert.Equal("mailto:?to=a%40b.c%2Cd%40e.f%3Fcc%3Dx&subject=Hi%20there&body=x%26y", Application.lastOpenedURL);
        app.QuitApp();
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void Card_CountsDownAndHidesAtClose()
    {
        var app = Start(1f, 1f);
        app.ShowIncentivizedAd(_ => { });
        var ad = SimulatedPlugin.Current!;
        var card = ad.Card;
        Assert.True(card.GetComponent<Canvas>()!.isActiveAndEnabled);
        Assert.NotNull(card.Panel.GetComponent<Image>()!.sprite); // drawn from the interface atlas
        Assert.Equal("Reward in 3 s · closing now forfeits it", card.Countdown.text);
        // After 1.5 s of 3 s the remaining 1.5 s reads as 2, and the bar is half full.
        Frames(15, 0.1f);
        Assert.Equal("Reward in 2 s · closing now forfeits it", card.Countdown.text);
        Assert.InRange(card.Progress.fillAmount, 0.45f, 0.55f);
        // This brings the total to 3.1 s, just past the end. The late chance of 1 keeps the ad
        // current although its card is hidden.
        Frames(16, 0.1f);
        Assert.False(card.gameObject.activeInHierarchy); // hidden at once, while the late result is still on its way
        Assert.NotNull(SimulatedPlugin.Current);
    }

    [Fact]
    public void Card_CloseButtonTappedWithThePointer_EndsWithoutReward()
    {
        var app = Start(1f, 0f);
        var results = new List<bool>();
        app.ShowIncentivizedAd(results.Add);
        var input = InputSimulator.Install();
        Frames(2, 0.1f);
        var corners = new System.Numerics.Vector3[4];
        SimulatedPlugin.Current!.Card.CloseButton.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre. It is used
        // directly as a pointer position, which needs world units to match screen units.
        var centre = (corners[0] + corners[2]) / 2;
        input.MoveTo(centre.X, centre.Y).Press();
        // A frame runs between press and release so that the pointer is seen held down first.
        Frames(1, 0.1f);
        input.Release();
        Frames(3, 0.1f);
        Assert.Equal([false], results);
    }

    [Fact]
    public void InstallIfAbsent_KeepsARegisteredPlugin_OtherwiseReadsSettings()
    {
        // Creating the fake is enough to register it, so InstallIfAbsent finds a plug-in and
        // leaves it in place.
        var fake = new FakePlugin { ChannelAnswer = "android_pure" };
        SimulatedPlugin.InstallIfAbsent();
        Assert.Equal(KdApplication.Channel.android_pure, CreateFacade<KdApplicationAndroidImp>().channel);

        // Empties the slot; otherwise the second InstallIfAbsent would keep the fake and never
        // read the settings.
        NativeBridge.Unregister(KdApplicationAndroidImp.UBridgeClass);
        AppSettings.Set("simulatedAds.seconds", "1.5");
        // Written in capitals on purpose: the channel name is matched to android_vigame without
        // regard to case.
        AppSettings.Set("simulatedAds.channel", "ANDROID_VIGAME");
        SimulatedPlugin.InstallIfAbsent();
        Assert.Equal(1.5f, SimulatedPlugin.Options.AdSeconds);
        Assert.Equal(KdApplication.Channel.android_vigame, CreateFacade<KdApplicationAndroidImp>().channel);
        // Skipping one call allows the first facade's query and proves that the second facade did
        // not ask the fake again.
        Assert.Empty(fake.Calls.Where(c => c.Method == "GetChannel").Skip(1));
    }
}
