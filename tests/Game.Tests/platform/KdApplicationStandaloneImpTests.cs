/*
 * Checks what the desktop facade does in place of real ads, mail, sharing and notifications: it
 * logs the request, runs a completion at once and keeps scheduled notifications in a list. xUnit
 * builds a new instance for each test, so the constructor gives each one its own facade in mApp.
 * The tests call that facade, then read the captured log, its properties or its notification list.
 */
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class KdApplicationStandaloneImpTests : PlatformTest
{
    private readonly KdApplicationStandaloneImp mApp;

    public KdApplicationStandaloneImpTests() => mApp = CreateFacade<KdApplicationStandaloneImp>();

    [Fact]
    public void Completions_RunAtOnceBeforeTheLogLine_EvenWithAdsDisabled()
    {
        mApp.AdsDisable = true;
        using var log = Log.BeginCapture();
        var seen = new List<string>();
        // The lambda counts log lines when it runs, so 0 on this first call proves the completion
        // came before the call's own line.
        mApp.ShowInterstitialAd(() => seen.Add($"done after {log.Entries.Count} lines"));
        mApp.ShowInterstitialAdForTag("end", () => seen.Add($"done after {log.Entries.Count} lines"));
        mApp.ShowIncentivizedAd(r => seen.Add($"{r} after {log.Entries.Count} lines"), 5f);
        // With no completion and ads disabled this call leaves no info line: the list below ends
        // with the three earlier calls.
        mApp.ShowInterstitialAd();

        Assert.Equal(["done after 0 lines", "done after 1 lines", "True after 2 lines"], seen);
        Assert.Equal(["ShowInterstitialAd", "ShowInterstitialAd:end", "ShowIncentivizedAd"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Availability_IsACoinPerQuery()
    {
        var answers = Enumerable.Range(0, 200).Select(_ => mApp.IsInterstitialAdAvailable()).ToArray();
        // A fair coin gives 100 on average with a deviation of about 7, so the bounds lie more
        // than five deviations out.
        Assert.InRange(answers.Count(a => a), 60, 140);
        Assert.Contains(false, Enumerable.Range(0, 64).Select(_ => mApp.IsIncentivizedAdAvailableForTag("x")));
    }

    [Fact]
    public void LogLines_ShowWhatWouldHaveHappened()
    {
        using var log = Log.BeginCapture();
        mApp.ShowBanner(true);
        mApp.ShowBanner(false, "tag");
        mApp.ManuallyInitializeAds(KdApplication.AdsType.KD_IRONSOURCE_ADS);
        mApp.SendEmail("s", "r", "b");
        mApp.Share("t", "/p");
        mApp.AnalyticsCustom("Ev", "k", 1);
        mApp.QuitApp();
        // Adds no info line and must accept null; the expected list ends with QuitApp.
        mApp.FacebookLogin(null);

        Assert.Equal(["ShowBanner", "ShowBanner", "手动初始化广告: KD_IRONSOURCE_ADS", "SendEmail: subject:s  recipients:r emailBody:b",
            "t -  /p", "通用统计:Ev", "QuitApp"], log.Messages(LogLevel.Info));
        Assert.False(Application.isQuitRequested);
        Assert.Equal(KdApplication.Channel.android_googleplay, mApp.channel);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, mApp.udid);
        Assert.Equal(100, mApp.GetBannerHeight());
    }

    [Fact]
    public void LocalNotifications_KeptUntilCleared()
    {
        Clock.Set(new DateTime(2026, 3, 10, 12, 0, 0));
        mApp.AddCommonLocalNotifications("m", "a", "b");
        Assert.Equal(7, mApp.ScheduledLocalNotifications.Count);
        Assert.Equal(new DateTime(2026, 3, 11, 12, 0, 0), mApp.ScheduledLocalNotifications[0].Due);
        mApp.ClearAllLocalNotifications();
        Assert.Empty(mApp.ScheduledLocalNotifications);
    }
}
