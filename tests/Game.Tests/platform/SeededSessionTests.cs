using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

/// <summary>A seeded run repeats: every advertisement draw of the desktop facade and the simulated plug-in comes from the one seeded stream.</summary>
public sealed class SeededSessionTests : PlatformTest
{
    /// <summary>Availability queries on the desktop facade, then rewarded advertisements on the simulated plug-in; the analytics lines it leaves.</summary>
    private static string[] Session(int seed)
    {
        // each session starts as a first launch: a fresh data folder (no stored user id), no game state
        using var data = new Slowfire.Testing.TempDirectory();
        EngineRuntime.ResetForTests(data.Path);
        Slowfire.App.GameRuntime.Reset();
        Rng.InitState(seed);
        using var log = Log.BeginCapture();

        var desktop = CreateFacade<KdApplicationStandaloneImp>();
        for (int i = 0; i < 20; i++)
        {
            desktop.AnalyticsCustom(desktop.IsInterstitialAdAvailable() ? "inter_ready" : "inter_none");
            desktop.AnalyticsCustom(desktop.IsIncentivizedAdAvailableForTag("t") ? "reward_ready" : "reward_none");
        }
        EngineObject.DestroyImmediate(desktop.gameObject);

        SimulatedPlugin.Install(new SimulatedAdOptions { AdSeconds = 0.2f, RewardChance = 0.5f, LateResultChance = 0.5f, LateResultDelay = 0.1f });
        var device = CreateFacade<KdApplicationAndroidImp>();
        for (int i = 0; i < 8; i++)
        {
            device.ShowIncentivizedAd(rewarded => device.AnalyticsCustom(rewarded ? "reward_earned" : "reward_missed"));
            var title = SimulatedPlugin.Current!.Card.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Title");
            device.AnalyticsCustom("card_" + title.text);
            Frames(10, 0.1f);
        }
        EngineObject.DestroyImmediate(device.gameObject);

        return log.Messages(LogLevel.Info).Where(m => m.StartsWith("通用统计:") || m.StartsWith("UBridge.Analytics")).ToArray();
    }

    [Fact]
    public void SameSeed_RepeatsTheSessionsAnalytics_AnotherSeedDoesNot()
    {
        var first = Session(7);
        var again = Session(7);
        Assert.Equal(56, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first, Session(8));
    }
}
