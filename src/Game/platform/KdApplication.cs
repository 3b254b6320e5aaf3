using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Retention;

namespace Slowfire.Platform;

/// <summary>
/// The platform services facade: the one way the game reaches advertisements, analytics, notifications, rating,
/// sharing, haptics, leaderboards, sign-in, the channel and the device id, and the publisher's remote parameters.
/// One instance per process, on the persistent object "__kdapplication__"; the implementation of the build
/// (<see cref="KdApplicationImp"/>) fills in the abstract operations. Results of the native plug-in arrive as
/// callbacks by name on that object and are raised here as events.
/// Remote parameters: KdApplication.RemoteParams.cs; notifications: KdApplication.Notifications.cs;
/// native callbacks: KdApplication.Callbacks.cs.
/// </summary>
public abstract partial class KdApplication : Behaviour
{
    public const string ObjectName = "__kdapplication__";

    private const string TapticImpactOpenedKey = "IsTapticImpactOpened";
    private const string AdsDisableKey = "[AdsDisable]";
    private const string ShareImageFile = "/temp_share_image.png";

    public enum AdsType
    {
        KD_HEYZAP_ADS = 0,
        KD_UPLTV_ADS = 1,
        KD_IRONSOURCE_ADS = 2,
        KD_BYTEDANCEUNION_ADS = 3,
        KD_KXGAMING_ADS = 4,
        KD_GDTMOB_ADS = 5,
    }

    public enum TapticImpactType
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    /// <summary>Distribution channels; the value names are also their text form.</summary>
    public enum Channel
    {
        none = 0,
        ios_appstore = 1,
        ios_avidly = 2,
        android_googleplay = 3,
        android_vigame = 4,
        android_avidly = 5,
        android_pure = 6,
    }

    public event Action? onBannerWasShowed;
    public event Action? onBannerWasClicked;
    public event Action? onADWasClicked;
    public event Action? onDidShowAd;
    public event Action? onDidHideAd;
    public event Action? onDidCompleteAdRewards;
    public event Action? onDidCompleteAdRewardsFailed;
    public event Action<bool, string>? onFacebookLogin;
    public event Action? onGetRemoteParamsFailed;
    public event Action? onGetRemoteParamsCompleted;
    public event Action? onGetRemoteParamsError;

    /// <summary>Whether the latest rewarded advertisement earned its reward; written only by the native callbacks.</summary>
    public bool HasGettedADRewards { get; private set; }

    /// <summary>The remote "ads" switch; true from creation on and before every download retry.</summary>
    public bool CanAdsByRemote { get; private set; }

    /// <summary>Seconds before the next download attempt; doubles after each failure.</summary>
    public int mNextRequestRemoteParamsTime = 2;

    private JsonData? mRemoteJsonData;
    private RemoteParamsFetch? mRemoteParamsFetch;

    protected bool mIsTapticImpactOpened = true;

    private readonly List<LocalNotificationRequest> mLocalNotifications = new();

    /// <summary>Non-zero stored "[AdsDisable]" switches banners and interstitials off; writing flushes the store at once.</summary>
    public bool AdsDisable
    {
        get => Prefs.GetInt(AdsDisableKey, 0) != 0;
        set
        {
            Prefs.SetInt(AdsDisableKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Haptic feedback switch; writing stores it (the store is flushed later).</summary>
    public bool IsTapticImpactOpened
    {
        get => mIsTapticImpactOpened;
        set
        {
            Prefs.SetInt(TapticImpactOpenedKey, value ? 1 : 0);
            mIsTapticImpactOpened = value;
        }
    }

    /// <summary>Accumulated foreground seconds, from the <see cref="OnlineTime"/> on this object.</summary>
    public float TotalOnlineTime => GetComponent<OnlineTime>()?.TotalOnlineTime ?? 0f;

    /// <summary>Local notifications requested and not cleared, in request order (kept by the desktop and device implementations).</summary>
    public IReadOnlyList<LocalNotificationRequest> ScheduledLocalNotifications => mLocalNotifications;

    /// <summary>Creation sequence; implementations that extend it run their own preparation first.</summary>
    protected override void Awake()
    {
        gameObject.name = ObjectName;
        mIsTapticImpactOpened = Prefs.GetInt(TapticImpactOpenedKey, 1) == 1;
        var moreGame = gameObject.AddComponent<CrossPromo.MoreGameManager>();
        string channelName = channel.ToString();
        moreGame.Setup(ServicesSettings.CrossPromoApiKey, channelName);
        gameObject.AddComponent<Audio.Sound2D>();
        gameObject.AddComponent<OnlineTime>();
        CanAdsByRemote = true;
        StartRemoteParamsFetch();
        DontDestroyOnLoad(gameObject);
    }

    public virtual void DisableAds()
    {
        AdsDisable = true;
        HideBanner();
    }

    public abstract void ManuallyInitializeAds(AdsType adsType);
    public abstract void ShowBanner(bool isTop, string tag);
    public abstract void ShowBanner(bool isTop);
    public abstract void HideBanner();
    public abstract bool IsBannerVisible();
    public abstract int GetBannerHeight();
    public abstract void ShowInterstitialAd(Action? completed);
    public abstract void ShowInterstitialAd();
    public abstract void ShowInterstitialAdForTag(string tag, Action? completed);
    public abstract void ShowInterstitialAdForTag(string tag);
    public abstract bool IsInterstitialAdAvailable();
    public abstract bool IsInterstitialAdAvailableForTag(string tag);
    public abstract void ShowIncentivizedAd(Action<bool>? completed, float maxWaitingtimeForRewards);
    public abstract void ShowIncentivizedAd(Action<bool>? completed);
    public abstract void ShowIncentivizedAdForTag(string tag, Action<bool>? completed, float maxWaitingtimeForRewards);
    public abstract void ShowIncentivizedAdForTag(string tag, Action<bool>? completed);
    public abstract bool IsIncentivizedAdAvailable();
    public abstract bool IsIncentivizedAdAvailableForTag(string tag);
    public abstract void SendEmail(string subject, string recipients, string emailBody);
    public abstract void QuitApp();
    public abstract void RateByUrl();
    public abstract void RateInGame();
    public abstract bool CanRateInGame();
    public abstract void TapticImpact(TapticImpactType tapticImpactType);
    public abstract void Share(string? text, string imagePath);
    public abstract void AnalyticsCustomSingleParam(string eventName, object parameter);
    public abstract void AnalyticsCustom(string eventName, Dictionary<string, object>? parameters);
    public abstract void AnalyticsCustom(string eventName, string key, object? value);
    public abstract void AnalyticsCustom(string eventName);
    public abstract void InitAvidlyAdConfigWithGameAccountId(string gameAccountId, bool completeTask, int userFlag, Action? callback);
    public abstract Dictionary<string, string> GetAvidlyAdConfigWithPlacementID(string placementID);
    public abstract void RegisterLocalNotification();
    public abstract void AddLocalNotification(string notifiText, float waitSecond);
    public abstract void ClearAllLocalNotifications();

    public virtual bool leaderboardSupported => false;

    public virtual void LoginLeaderboard() { }

    /// <summary>Reports through the social platform when leaderboards are supported and the user is signed in.</summary>
    public virtual void ReportScoreToLeaderboard(long score, string boardId)
    {
        if (leaderboardSupported && Social.localUser.authenticated) Social.ReportScore(score, boardId, null);
    }

    /// <summary>Opens the social platform's leaderboard screen when supported and signed in.</summary>
    public virtual bool ShowLeaderboard()
    {
        if (!leaderboardSupported || !Social.localUser.authenticated) return false;
        Social.ShowLeaderboardUI();
        return true;
    }

    public abstract Channel channel { get; }
    public abstract string udid { get; }

    /// <summary>Signs the local user in on the social platform; the result is not used.</summary>
    public virtual void Login() => Social.localUser.Authenticate((_, _) => { });

    public abstract bool FacebookHasAuthorized { get; }
    public abstract string FacebookUserId { get; }
    public abstract void FacebookLogin(Action<bool, string>? callback);
    public abstract void FacebookLogout();

    public void Share(string imagePath) => Share(null, imagePath);

    public void Share(Texture2D picture) => Share(null, picture);

    /// <summary>Writes the picture as PNG to "/temp_share_image.png" in the data folder (replacing an earlier one) and shares that file.</summary>
    public void Share(string? text, Texture2D picture)
    {
        byte[] png = picture.EncodeToPNG();
        string path = Application.persistentDataPath + ShareImageFile;
        File.WriteAllBytes(path, png);
        Share(text, path);
    }

    /// <summary>Sends a custom event to the engine's own analytics service; the result is ignored.</summary>
    public void EngineAnalyticsCustom(string eventName, Dictionary<string, object>? parameters) => Analytics.CustomEvent(eventName, parameters);

    public void EngineAnalyticsCustom(string eventName, string key, object? value) =>
        EngineAnalyticsCustom(eventName, new Dictionary<string, object> { [key] = value! });

    public void EngineAnalyticsCustom(string eventName) => EngineAnalyticsCustom(eventName, null);

    /// <summary>Keeps a notification request for the implementations that hold them until they are cleared.</summary>
    protected void KeepLocalNotification(string notifiText, float waitSecond) =>
        mLocalNotifications.Add(new LocalNotificationRequest(notifiText, waitSecond, Clock.Now.AddSeconds(waitSecond)));

    protected void DropLocalNotifications() => mLocalNotifications.Clear();
}
