/*
 * Stands in for the publisher's plug-in by answering each facade call on the spot, mostly with a
 * log line or a fixed value. Show calls do not draw anything: they run the caller's callback
 * inside the call and then log. The short interstitial overloads first ask the matching
 * availability query, which needs advertisements enabled and a won coin toss, then pass a null
 * callback to the full overload. Rewarded calls meet in RewardAtOnce and analytics calls in
 * LogAnalytics, so a change to either simulation belongs there.
 */
using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// The facade where no native plug-in exists (the desktop): advertisements are simulated — availability is a fair
/// coin, rewarded advertisements always reward, completions run at once — and most other operations write a log
/// line saying what would have happened. Local notification requests are kept until cleared.
/// </summary>
public class KdApplicationStandaloneImp : KdApplication
{
    /// <summary>True with probability one half, drawn anew on every query from the shared seeded stream.</summary>
    private static bool Coin() => Rng.Range(0, 2) == 0;

    public override void ManuallyInitializeAds(AdsType adsType) => Log.Info($"手动初始化广告: {adsType}");

    public override void ShowBanner(bool isTop, string tag)
    {
        if (!AdsDisable) Log.Info("ShowBanner");
    }

    public override void ShowBanner(bool isTop) => ShowBanner(isTop, "banner");

    public override void HideBanner() => Log.Info("HideBanner");

    /// <summary>
    /// Follows the off switch alone, since no shown or hidden state is recorded: with
    /// advertisements enabled it is true before the first ShowBanner and after HideBanner.
    /// </summary>
    public override bool IsBannerVisible() => !AdsDisable;

    public override int GetBannerHeight() => 100;

    public override void ShowInterstitialAd(Action? completed)
    {
        // The callback runs before this method returns and before the log line, so callers must be
        // ready for it to re-enter their code. Availability is not checked here; a direct call
        // completes even when the coin would have said no.
        completed?.Invoke();
        Log.Info("ShowInterstitialAd");
    }

    public override void ShowInterstitialAd()
    {
        // This draws a new coin, independent of any query the caller made before. A caller that
        // asks first and then calls this gets through both tosses one time in four.
        if (IsInterstitialAdAvailable()) ShowInterstitialAd(null);
    }

    public override void ShowInterstitialAdForTag(string tag, Action? completed)
    {
        completed?.Invoke();
        Log.Info("ShowInterstitialAd:" + tag);
    }

    public override void ShowInterstitialAdForTag(string tag)
    {
        if (IsInterstitialAdAvailableForTag(tag)) ShowInterstitialAdForTag(tag, null);
    }

    /// <summary>
    /// The off switch is tested first, so with advertisements disabled no number is drawn from the
    /// shared stream and later random results shift accordingly.
    /// </summary>
    public override bool IsInterstitialAdAvailable() => !AdsDisable && Coin();

    public override bool IsInterstitialAdAvailableForTag(string tag) => !AdsDisable && Coin();

    /// <summary>
    /// The waiting limit is ignored because the reward arrives within the call.
    /// </summary>
    public override void ShowIncentivizedAd(Action<bool>? completed, float maxWaitingtimeForRewards) => RewardAtOnce(completed);

    public override void ShowIncentivizedAd(Action<bool>? completed) => RewardAtOnce(completed);

    public override void ShowIncentivizedAdForTag(string tag, Action<bool>? completed, float maxWaitingtimeForRewards) => RewardAtOnce(completed);

    public override void ShowIncentivizedAdForTag(string tag, Action<bool>? completed) => RewardAtOnce(completed);

    private static void RewardAtOnce(Action<bool>? completed)
    {
        completed?.Invoke(true);
        Log.Info("ShowIncentivizedAd");
    }

    /// <summary>
    /// Does not consult AdsDisable, unlike the interstitial queries, so rewarded offers continue
    /// when advertisements are switched off.
    /// </summary>
    public override bool IsIncentivizedAdAvailable() => Coin();

    public override bool IsIncentivizedAdAvailableForTag(string tag) => Coin();

    public override void SendEmail(string subject, string recipients, string emailBody) =>
        Log.Info($"SendEmail: subject:{subject}  recipients:{recipients} emailBody:{emailBody}");

    public override void QuitApp() => Log.Info("QuitApp");

    public override void RateByUrl() => Log.Info("RateByUrl");

    public override void RateInGame() => Log.Info("RateInGame");

    public override bool CanRateInGame() => false;

    public override void TapticImpact(TapticImpactType tapticImpactType) { }

    public override void Share(string? text, string imagePath) => Log.Info($"{text} -  {imagePath}");

    public override void AnalyticsCustomSingleParam(string eventName, object parameter) => LogAnalytics(eventName);

    public override void AnalyticsCustom(string eventName, Dictionary<string, object>? parameters) => LogAnalytics(eventName);

    public override void AnalyticsCustom(string eventName, string key, object? value) => LogAnalytics(eventName);

    public override void AnalyticsCustom(string eventName) => LogAnalytics(eventName);

    /// <summary>
    /// Receives the event name alone; the callers above drop their keys, values and parameter
    /// dictionaries, so those do not appear in the log.
    /// </summary>
    private static void LogAnalytics(string eventName) => Log.Info("通用统计:" + eventName);

    public override void InitAvidlyAdConfigWithGameAccountId(string gameAccountId, bool completeTask, int userFlag, Action? callback) =>
        Log.Info($"InitAvidlyAdConfigWithGameAccountId: gameAccountId:{gameAccountId} completeTask:{completeTask} userFlag:{userFlag}");

    /// <summary>
    /// A new empty dictionary per call, so a caller must cope with absent keys and may alter the
    /// result without affecting later calls.
    /// </summary>
    public override Dictionary<string, string> GetAvidlyAdConfigWithPlacementID(string placementID) => new();

    public override void RegisterLocalNotification() { }

    public override void AddLocalNotification(string notifiText, float waitSecond) => KeepLocalNotification(notifiText, waitSecond);

    public override void ClearAllLocalNotifications() => DropLocalNotifications();

    public override Channel channel => Channel.android_googleplay;

    public override string udid => SystemInfo.deviceUniqueIdentifier;

    public override bool FacebookHasAuthorized => false;

    public override string FacebookUserId => "none";

    /// <summary>
    /// Login fails within the call, reporting the same "none" that FacebookUserId returns.
    /// </summary>
    public override void FacebookLogin(Action<bool, string>? callback) => callback?.Invoke(false, "none");

    public override void FacebookLogout() { }
}
