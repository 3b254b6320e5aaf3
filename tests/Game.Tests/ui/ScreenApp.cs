using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Screens;

/// <summary>
/// The application root with advertisements under the test's control: availability is set, a shown advertisement
/// waits until the test completes it, and haptic taps and analytics events are recorded.
/// </summary>
public sealed class ScreenApp : GameApplication
{
    public bool RewardedAvailable = true;
    public bool InterstitialAvailable = true;
    public Action<bool>? PendingReward;
    public Action? PendingInterstitial;
    public int RewardedShown;
    public int InterstitialShown;
    public readonly List<TapticImpactType> Taps = new();
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public override void Login() { }

    public override bool IsIncentivizedAdAvailable() => RewardedAvailable;

    public override void ShowIncentivizedAd(Action<bool>? completed)
    {
        RewardedShown++;
        PendingReward = completed;
    }

    public override bool IsInterstitialAdAvailable() => InterstitialAvailable;

    public override void ShowInterstitialAd(Action? completed)
    {
        InterstitialShown++;
        PendingInterstitial = completed;
    }

    /// <summary>Ends the advertisement on screen as the plug-in would: once, with the given result.</summary>
    public void FinishReward(bool rewarded)
    {
        var done = PendingReward ?? throw new InvalidOperationException("no rewarded advertisement is showing");
        PendingReward = null;
        done(rewarded);
    }

    public void FinishInterstitial()
    {
        var done = PendingInterstitial ?? throw new InvalidOperationException("no interstitial is showing");
        PendingInterstitial = null;
        done();
    }

    public override void TapticImpact(TapticImpactType tapticImpactType) => Taps.Add(tapticImpactType);

    public override void AnalyticsCustom(string eventName, Dictionary<string, object>? parameters) =>
        Events.Add((eventName, parameters is null ? null : new(parameters)));
}
