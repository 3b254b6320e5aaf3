using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// A stand-in for the publisher's native plug-in on the desktop: "com.kdgame.UBridge" and "com.kdgame.AppActivity"
/// with the methods the device bridge calls. Full-screen advertisements are played by
/// <see cref="SimulatedAdvertisement"/> (one at a time; none is available while one is on screen); the other
/// operations do what a device would where the desktop can (quit, mail link) and otherwise log what they were asked.
/// </summary>
public static class SimulatedPlugin
{
    private static readonly JavaType[] None = [];
    private static readonly JavaType[] OneString = [JavaType.String];

    private sealed class Statics
    {
        public SimulatedAdvertisement? sCurrent;
        public bool IsBannerVisible;
        public SimulatedAdOptions sOptions = new();
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static SimulatedAdOptions Options => S.sOptions;

    /// <summary>The advertisement on screen, or null.</summary>
    public static SimulatedAdvertisement? Current => EngineObject.IsAlive(S.sCurrent) ? S.sCurrent : null;

    public static bool IsBannerVisible { get => S.IsBannerVisible; private set => S.IsBannerVisible = value; }

    /// <summary>Registers the simulated classes unless a plug-in is already there; options come from the settings.</summary>
    public static void InstallIfAbsent()
    {
        if (NativeBridge.IsRegistered(KdApplicationAndroidImp.UBridgeClass)) return;
        Install(SimulatedAdOptions.FromSettings());
    }

    /// <summary>Registers the simulated classes, replacing any registered under the same names.</summary>
    public static void Install(SimulatedAdOptions options)
    {
        S.sOptions = options ?? throw new ArgumentNullException(nameof(options));
        S.sCurrent = null;
        IsBannerVisible = false;
        NativeBridge.Register(UBridge());
        NativeBridge.Register(AppActivity());
    }

    private static NativeClassDefinition UBridge()
    {
        var u = new NativeClassDefinition(KdApplicationAndroidImp.UBridgeClass);
        u.Static("ShowBanner", [JavaType.Boolean, JavaType.String], a =>
        {
            IsBannerVisible = true;
            NativeBridge.SendMessage(KdApplication.ObjectName, "callback_bannerWasShowed");
        });
        u.Static("HideBanner", None, _ => IsBannerVisible = false);
        u.Static("IsInterstitialAdAvailableForTag", JavaType.Boolean, OneString, _ => Current is null);
        u.Static("IsIncentivizedAdAvailableForTag", JavaType.Boolean, OneString, _ => Current is null);
        u.Static("ShowInterstitialAdForTag", OneString, a => Show((string?)a[0], false));
        u.Static("ShowIncentivizedAdForTag", OneString, a => Show((string?)a[0], true));
        u.Static("SendEmail", [JavaType.String, JavaType.String, JavaType.String], a => Application.OpenURL(MailTo((string?)a[0], (string?)a[1], (string?)a[2])));
        u.Static("QuitApp", None, _ => Application.Quit());
        foreach (var name in new[] { "RateByUrl", "TapticImpactLight", "TapticImpactMedium", "TapticImpactHeavy", "ShowLeaderboard", "Login" })
            u.Static(name, None, _ => Log.Info($"UBridge.{name}"));
        u.Static("Share", OneString, a => Log.Info($"UBridge.Share {a[0]}"));
        u.Static("AnalyticsCustomSingleParam", [JavaType.String, JavaType.String], a => Log.Info($"UBridge.AnalyticsCustomSingleParam {a[0]} {a[1]}"));
        u.Static("AnalyticsCustom", [JavaType.String, JavaType.String], a => Log.Info($"UBridge.AnalyticsCustom {a[0]} {a[1] ?? "null"}"));
        u.Static("IsLeaderboardSupported", JavaType.Boolean, None, _ => false);
        u.Static("ReportScoreToLeaderboard", [JavaType.Long, JavaType.String], a => Log.Info($"UBridge.ReportScoreToLeaderboard {a[0]} {a[1]}"));
        u.Static("GetChannel", JavaType.String, None, _ => S.sOptions.Channel);
        u.Static("GetUDID", JavaType.String, None, _ => SystemInfo.deviceUniqueIdentifier);
        return u;
    }

    /// <summary>A mailto link; every part is escaped, so no argument can add fields to the link.</summary>
    internal static string MailTo(string? subject, string? recipients, string? body)
    {
        static string E(string? s) => Uri.EscapeDataString(s ?? "");
        return $"mailto:?to={E(recipients)}&subject={E(subject)}&body={E(body)}";
    }

    private static NativeClassDefinition AppActivity()
    {
        var a = new NativeClassDefinition(KdApplicationAndroidImp.AppActivityClass);
        a.Static("InitAvidlyAdConfigWithGameAccountId",
            [JavaType.String, JavaType.Boolean, JavaType.Int, JavaType.String, JavaType.String, JavaType.Int],
            args => Log.Info($"AppActivity.InitAvidlyAdConfigWithGameAccountId {args[0]}"));
        a.Static("GetAvidlyAdConfigWithPlacementID", JavaType.String, OneString, _ => "");
        return a;
    }

    /// <summary>
    /// A show while one is on screen fails at once, with the callbacks every started advertisement gets:
    /// "shown", for a rewarded one "no reward", then "hidden".
    /// </summary>
    private static void Show(string? tag, bool rewarded)
    {
        if (Current is not null)
        {
            NativeBridge.SendMessage(KdApplication.ObjectName, "callback_didShowAdWithTag");
            if (rewarded) NativeBridge.SendMessage(KdApplication.ObjectName, "callback_didFailToCompleteAdWithTag");
            NativeBridge.SendMessage(KdApplication.ObjectName, "callback_didHideAdWithTag");
            return;
        }
        S.sCurrent = SimulatedAdvertisement.Begin(tag ?? "", rewarded, S.sOptions);
    }
}
