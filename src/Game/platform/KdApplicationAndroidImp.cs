/*
 * Passes the game's platform requests to native code by method name. Results come back either as a
 * direct return value or later, through events the base class raises from its native callbacks.
 * Awake has to run before any member that uses the two native handles it creates. For a
 * full-screen advertisement, the show method stores one callback and subscribes handlers, and the
 * hide and reward events then drive those handlers to the completion. A timer run by name covers a
 * late reward. Notifications do not reach the plug-in; they are kept in the base class's list.
 */
using System.Globalization;
using System.Text;
using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// The device implementation of the facade: forwards each operation to the static methods of the publisher's
/// native plug-in ("com.kdgame.UBridge", "com.kdgame.AppActivity") through the native bridge, and turns the
/// plug-in's separate advertisement callbacks (shown, reward or no reward, hidden) into exactly one completion
/// per advertisement, with a grace period for a reward result that arrives after the hide.
/// </summary>
public class KdApplicationAndroidImp : KdApplication
{
    public const string UBridgeClass = "com.kdgame.UBridge";
    public const string AppActivityClass = "com.kdgame.AppActivity";

    private const string DefaultBannerTag = "Banner";
    private const string DefaultInterstitialTag = "Interstitial";
    private const string DefaultIncentivizedTag = "Incentivized";
    private const float DefaultMaxWaitingTimeForRewards = 2.0f;
    /// <summary>
    /// Has to end with AnalyticsSeparator, because FlattenAnalyticsParameters cuts exactly that
    /// many characters off the finished text.
    /// </summary>
    private const string AnalyticsPairFormat = "{0}#%#{1}#%#";
    private const string AnalyticsSeparator = "#%#";

    private NativeClass mJavaClassUBridge = null!;
    private NativeClass mJavaClassAppActivity = null!;
    private Action? _lastCompleteInterstitialAdCallback;
    /// <summary>
    /// Seconds the hide handler waits for a reward result. Each show sets it, and a result that
    /// arrives before the hide zeroes it, so the hide then completes at once.
    /// </summary>
    private float _DelayCompleted;
    private Action<bool>? _lastCompleteIncentivizedADCallback;
    private Action? _onAvidlyAdConfigDelayCallback;
    /// <summary>
    /// The value none doubles as "not known yet" and makes the channel property ask the plug-in
    /// again.
    /// </summary>
    private Channel mChannel = Channel.none;

    /// <summary>Creates the two native handles first: the facade's creation sequence already asks the plug-in for the channel.</summary>
    protected override void Awake()
    {
        mJavaClassUBridge = NativeBridge.FindClass(UBridgeClass);
        mJavaClassAppActivity = NativeBridge.FindClass(AppActivityClass);
        base.Awake();
    }

    public override void ManuallyInitializeAds(AdsType adsType) { }

    public override void ShowBanner(bool isTop, string tag)
    {
        if (AdsDisable || !CanAdsByRemote) return;
        mJavaClassUBridge.CallStatic("ShowBanner", isTop, tag);
    }

    public override void ShowBanner(bool isTop) => ShowBanner(isTop, DefaultBannerTag);

    /// <summary>
    /// Not gated by the advertisement switches: DisableAds sets AdsDisable first and then calls
    /// this, so a check here would leave the banner on screen.
    /// </summary>
    public override void HideBanner() => mJavaClassUBridge.CallStatic("HideBanner");

    public override bool IsBannerVisible() => false;

    public override int GetBannerHeight() => 0;

    public override void ShowInterstitialAd(Action? completed) => ShowInterstitialAdForTag(DefaultInterstitialTag, completed);

    public override void ShowInterstitialAd() => ShowInterstitialAdForTag(DefaultInterstitialTag);

    /// <summary>
    /// Completes at once when nothing can be shown, so a caller may put its next step in the
    /// callback without checking availability first. Otherwise the callback runs when the
    /// advertisement hides.
    /// </summary>
    public override void ShowInterstitialAdForTag(string tag, Action? completed)
    {
        if (!IsInterstitialAdAvailableForTag(tag))
        {
            completed?.Invoke();
            return;
        }
        // Removing before adding keeps a single subscription when a second show comes before the
        // first hide; otherwise one hide would run the callback twice.
        onDidHideAd -= onInterstitialAdDidHideAd;
        onDidHideAd += onInterstitialAdDidHideAd;
        _lastCompleteInterstitialAdCallback = completed;
        mJavaClassUBridge.CallStatic("ShowInterstitialAdForTag", tag);
    }

    public override void ShowInterstitialAdForTag(string tag) => ShowInterstitialAdForTag(tag, null);

    public override bool IsInterstitialAdAvailable() => IsInterstitialAdAvailableForTag(DefaultInterstitialTag);

    /// <summary>
    /// The switches are tested first, so the plug-in is not asked while advertisements are off.
    /// </summary>
    public override bool IsInterstitialAdAvailableForTag(string tag) =>
        !AdsDisable && CanAdsByRemote && mJavaClassUBridge.CallStatic<bool>("IsInterstitialAdAvailableForTag", tag);

    private void onInterstitialAdDidHideAd()
    {
        // Unsubscribes before the callback runs, because the callback may show another
        // interstitial; removing the handler afterwards would drop that new subscription and its
        // completion would be lost.
        onDidHideAd -= onInterstitialAdDidHideAd;
        _lastCompleteInterstitialAdCallback?.Invoke();
    }

    public override void ShowIncentivizedAd(Action<bool>? completed, float maxWaitingtimeForRewards) =>
        ShowIncentivizedAdForTag(DefaultIncentivizedTag, completed, maxWaitingtimeForRewards);

    public override void ShowIncentivizedAd(Action<bool>? completed) => ShowIncentivizedAdForTag(DefaultIncentivizedTag, completed);

    /// <summary>
    /// Everything is set up before the native call, so a callback that arrives early finds its
    /// handlers in place. With the default 2 s wait, reward then hide completes at the hide; hide
    /// then reward after 0.5 s completes at 0.5 s; hide with no result completes after 2 s.
    /// </summary>
    public override void ShowIncentivizedAdForTag(string tag, Action<bool>? completed, float maxWaitingtimeForRewards)
    {
        _DelayCompleted = maxWaitingtimeForRewards;
        _lastCompleteIncentivizedADCallback = completed;
        // Clears handlers left by a show that has not completed, so that each event still reaches
        // one handler.
        SubscribeIncentivizedHandlers(false);
        SubscribeIncentivizedHandlers(true);
        // Stops a grace timer still running from the previous advertisement, which would otherwise
        // complete this one too early.
        CancelInvoke(nameof(onShowIncentivizedAdCompleted));
        mJavaClassUBridge.CallStatic("ShowIncentivizedAdForTag", tag);
    }

    public override void ShowIncentivizedAdForTag(string tag, Action<bool>? completed) =>
        ShowIncentivizedAdForTag(tag, completed, DefaultMaxWaitingTimeForRewards);

    public override bool IsIncentivizedAdAvailable() => IsIncentivizedAdAvailableForTag(DefaultIncentivizedTag);

    /// <summary>
    /// AdsDisable is left out on purpose of the check: it covers banners and interstitials, while
    /// rewarded advertisements depend only on the remote switch and the plug-in.
    /// </summary>
    public override bool IsIncentivizedAdAvailableForTag(string tag) =>
        CanAdsByRemote && mJavaClassUBridge.CallStatic<bool>("IsIncentivizedAdAvailableForTag", tag);

    private void SubscribeIncentivizedHandlers(bool subscribe)
    {
        if (subscribe)
        {
            onDidHideAd += onIncentivizedAdDidHideAd;
            onDidCompleteAdRewards += onIncentivizedAdDidCompleted;
            onDidCompleteAdRewardsFailed += onIncentivizedAdDidCompleted;
        }
        else
        {
            onDidHideAd -= onIncentivizedAdDidHideAd;
            onDidCompleteAdRewards -= onIncentivizedAdDidCompleted;
            onDidCompleteAdRewardsFailed -= onIncentivizedAdDidCompleted;
        }
    }

    /// <summary>The reward result arrived: complete now if the advertisement already closed, else no grace period is needed.</summary>
    private void onIncentivizedAdDidCompleted()
    {
        // A pending timer means the hide has already happened. It is cancelled before completing,
        // or the callback would run a second time when it expires.
        if (IsInvoking(nameof(onShowIncentivizedAdCompleted)))
        {
            CancelInvoke(nameof(onShowIncentivizedAdCompleted));
            onShowIncentivizedAdCompleted();
        }
        else
        {
            _DelayCompleted = 0f;
        }
    }

    /// <summary>The advertisement closed: wait out the grace period for a late result, or complete now.</summary>
    private void onIncentivizedAdDidHideAd()
    {
        if (_DelayCompleted > 0f) Invoke(nameof(onShowIncentivizedAdCompleted), _DelayCompleted);
        else onShowIncentivizedAdCompleted();
    }

    /// <summary>
    /// Reached directly from either handler or by name from the timer, so renaming it must keep the
    /// nameof uses in step.
    /// </summary>
    private void onShowIncentivizedAdCompleted()
    {
        // Comes before the callback so that a new rewarded show started inside it keeps its own
        // handlers.
        SubscribeIncentivizedHandlers(false);
        // The base class updates the flag before it raises the reward events, so it is current
        // here. If no result came, it still holds the false set when the advertisement was shown.
        _lastCompleteIncentivizedADCallback?.Invoke(HasGettedADRewards);
    }

    public override void SendEmail(string subject, string recipients, string emailBody) =>
        mJavaClassUBridge.CallStatic("SendEmail", subject, recipients, emailBody);

    public override void QuitApp() => mJavaClassUBridge.CallStatic("QuitApp");

    public override void RateByUrl() => mJavaClassUBridge.CallStatic("RateByUrl");

    public override void RateInGame() => Log.Info("未提供内评价");

    public override bool CanRateInGame() => false;

    public override void TapticImpact(TapticImpactType tapticImpactType)
    {
        // Reads the copy loaded in the base Awake and updated by IsTapticImpactOpened, so a change
        // of the setting applies to the next call.
        if (!mIsTapticImpactOpened) return;
        string? method = tapticImpactType switch
        {
            TapticImpactType.Light => "TapticImpactLight",
            TapticImpactType.Medium => "TapticImpactMedium",
            TapticImpactType.Heavy => "TapticImpactHeavy",
            _ => null,
        };
        if (method is not null) mJavaClassUBridge.CallStatic(method);
    }

    public override void Share(string? text, string imagePath) => mJavaClassUBridge.CallStatic("Share", imagePath);

    public override void AnalyticsCustomSingleParam(string eventName, object parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        mJavaClassUBridge.CallStatic("AnalyticsCustomSingleParam", eventName, parameter.ToString());
    }

    public override void AnalyticsCustom(string eventName, Dictionary<string, object>? parameters) =>
        mJavaClassUBridge.CallStatic("AnalyticsCustom", eventName, FlattenAnalyticsParameters(parameters));

    public override void AnalyticsCustom(string eventName, string key, object? value) =>
        AnalyticsCustom(eventName, new Dictionary<string, object> { [key] = value! });

    public override void AnalyticsCustom(string eventName) => AnalyticsCustom(eventName, null);

    /// <summary>"key#%#value#%#…" without the final separator; null for no map, the empty text for an empty one.</summary>
    internal static string? FlattenAnalyticsParameters(Dictionary<string, object>? parameters)
    {
        if (parameters is null) return null;
        var sb = new StringBuilder();
        foreach (var (key, value) in parameters) sb.AppendFormat(CultureInfo.InvariantCulture, AnalyticsPairFormat, key, value);
        // An empty map appends nothing, and the length check keeps the cut from making the length
        // negative.
        if (sb.Length > 0) sb.Length -= AnalyticsSeparator.Length;
        return sb.ToString();
    }

    /// <summary>
    /// On channels other than android_avidly nothing happens and the callback is not run. Otherwise
    /// it runs after a fixed second, whatever the plug-in has done by then.
    /// </summary>
    public override void InitAvidlyAdConfigWithGameAccountId(string gameAccountId, bool completeTask, int userFlag, Action? callback)
    {
        if (channel != Channel.android_avidly) return;
        mJavaClassAppActivity.CallStatic("InitAvidlyAdConfigWithGameAccountId", gameAccountId, completeTask, userFlag, "", "", -1);
        _onAvidlyAdConfigDelayCallback = callback;
        // A repeated call restarts the second, and only the latest callback is run.
        CancelInvoke(nameof(OnAvidlyAdConfigDelayCallback));
        Invoke(nameof(OnAvidlyAdConfigDelayCallback), 1.0f);
    }

    private void OnAvidlyAdConfigDelayCallback() => _onAvidlyAdConfigDelayCallback?.Invoke();

    /// <summary>
    /// Gives an empty map, not null, on another channel, for a missing or empty answer and after a
    /// FormatException. Values are stored as text whatever their JSON type.
    /// </summary>
    public override Dictionary<string, string> GetAvidlyAdConfigWithPlacementID(string placementID)
    {
        var map = new Dictionary<string, string>();
        if (channel != Channel.android_avidly) return map;
        try
        {
            string? answer = mJavaClassAppActivity.CallStatic<string?>("GetAvidlyAdConfigWithPlacementID", placementID);
            if (answer is null || answer.Length == 0) return map;
            var doc = JsonData.Parse(answer);
            if (!doc.IsObject) throw new FormatException("the configuration is not a JSON object");
            foreach (var (name, value) in doc.Members) map[name] = value.ToString();
        }
        catch (FormatException)
        {
            // Drops members copied before the exception, so the caller gets the whole
            // configuration or none of it.
            map.Clear();
        }
        return map;
    }

    public override void RegisterLocalNotification() => Log.Info("RegisterLocalNotification");

    /// <summary>
    /// Makes no native call: the request goes to the base class's list with its due time and stays
    /// there until ClearAllLocalNotifications.
    /// </summary>
    public override void AddLocalNotification(string notifiText, float waitSecond)
    {
        Log.Info($"AddLocalNotification:{notifiText}  wait:{waitSecond}s");
        KeepLocalNotification(notifiText, waitSecond);
    }

    public override void ClearAllLocalNotifications()
    {
        Log.Info("ClearAllLocalNotifications");
        DropLocalNotifications();
    }

    public override bool leaderboardSupported => mJavaClassUBridge.CallStatic<bool>("IsLeaderboardSupported");

    /// <summary>
    /// Replaces the base version together with its support and sign-in checks, leaving those
    /// decisions to the plug-in.
    /// </summary>
    public override void ReportScoreToLeaderboard(long score, string boardId) =>
        mJavaClassUBridge.CallStatic("ReportScoreToLeaderboard", score, boardId);

    public override bool ShowLeaderboard()
    {
        mJavaClassUBridge.CallStatic("ShowLeaderboard");
        // The result tells whether leaderboards are supported, not whether the screen opened.
        return mJavaClassUBridge.CallStatic<bool>("IsLeaderboardSupported");
    }

    /// <summary>Asked of the plug-in until it names a channel other than none, then cached for the process.</summary>
    public override Channel channel
    {
        get
        {
            if (mChannel != Channel.none) return mChannel;
            string answer = mJavaClassUBridge.CallStatic<string>("GetChannel");
            mChannel = ParseChannel(answer);
            return mChannel;
        }
    }

    /// <summary>
    /// Matches enum names ignoring case, so "Android_Avidly" gives android_avidly. Null or an
    /// unknown name throws, and because the base Awake reads the channel, a new channel needs its
    /// enum member before the plug-in reports it.
    /// </summary>
    private static Channel ParseChannel(string? answer)
    {
        foreach (var c in Enum.GetValues<Channel>())
            if (string.Equals(c.ToString(), answer, StringComparison.OrdinalIgnoreCase)) return c;
        throw new ArgumentException($"\"{answer}\" names no channel");
    }

    public override string udid => mJavaClassUBridge.CallStatic<string>("GetUDID");

    /// <summary>
    /// Signs in through the plug-in instead of the social platform used by the base version.
    /// </summary>
    public override void Login() => mJavaClassUBridge.CallStatic("Login");

    public override bool FacebookHasAuthorized => throw new NotImplementedException();

    public override string FacebookUserId => throw new NotImplementedException();

    public override void FacebookLogin(Action<bool, string>? callback) => throw new NotImplementedException();

    public override void FacebookLogout() => throw new NotImplementedException();
}
