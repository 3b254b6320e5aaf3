using System.Collections;
using System.Collections.Immutable;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.Net;
using Slowfire.Platform;

namespace Slowfire.App;

/// <summary>
/// The application root: the build's platform facade plus the game's start-up — frame rate, sound keys, sign-in,
/// single touch, notifications, the advertisement-click and remote-parameter handlers, the switch to the first
/// scene and the login event. Once the remote parameters arrive, a country check picks the advertisement network;
/// leaving the game schedules the re-engagement notifications.
/// </summary>
public class GameApplication : KdApplicationImp
{
    public const string LoadingSceneName = "LoadingScene";

    /// <summary>Setting for the geolocation host asked for the player's country; the services server by default.</summary>
    public const string GeoUrlSetting = "services.geoUrl";
    private const string GeoPath = "/json/";
    private const int GeoTimeoutSeconds = 10;
    private const string ChinaCode = "cn";
    private static readonly ImmutableArray<string> NotifyKeys = ImmutableArray.Create("notify:nextday", "notify:thirdday", "notify:fourthday");

    private sealed class Statics
    {
        public GameApplication? _instance;
        public string StartupScene = GameScene.SceneName;
    }
    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>The scene opened at start-up; empty opens none.</summary>
    public static string StartupScene
    {
        get => S.StartupScene;
        set => S.StartupScene = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The live application root; read before any scene holds one, it creates one (which starts the game).</summary>
    public static GameApplication Instance
    {
        get
        {
            var live = S._instance;
            if (IsAlive(live)) return live!;
            return new GameObject("").AddComponent<GameApplication>();
        }
    }

    protected override void Awake()
    {
        S._instance = this;
        base.Awake();
        Application.targetFrameRate = 60;
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        SampleSound2D.OnKey2AudioNoParam = Sound2DKey2AudioProxy.OnKey2AudioNoParam;
        Login();
        Input.multiTouchEnabled = false;
        // the game's collision callbacks read the contact at once and keep nothing of it
        Physics.settings.reuseCollisionCallbacks = true;
        RegisterLocalNotification();
        onADWasClicked += () => GameManager.getInstance().SendAdsClick();
        onGetRemoteParamsCompleted += () =>
        {
            GameManager.getInstance().RefreshRemoteParams();
            StartCoroutine(IPAddressTest());
        };
        if (StartupScene != "") LoadingScene.GotoScene(StartupScene, LoadingSceneName);
        GameManager.getInstance().UEvent("UEvent_Login", new Dictionary<string, object> { ["chapter"] = GameManager.getInstance().CurrentLevel });
    }

    protected override void OnApplicationFocus(bool isFocus)
    {
        ClearAllLocalNotifications();
        if (isFocus) return;
        var texts = NotifyKeys.Select(k => MessageTemplate.Tem(k)?.text?.text
            ?? throw new InvalidDataException($"The message table has no text for \"{k}\"")).ToArray();
        AddCommonLocalNotifications(texts[0], texts[1], texts[2]);
    }

    /// <summary>The country check: players in China get the network that serves there, everyone else (and every failure) the default one.</summary>
    private IEnumerator IPAddressTest()
    {
        var request = WebRequest.Get(GeolocationUrl());
        request.timeout = GeoTimeoutSeconds;
        request.SendWebRequest();
        yield return request;
        ManuallyInitializeAds(request.error is null && IsChina(request.text) ? AdsType.KD_BYTEDANCEUNION_ADS : AdsType.KD_IRONSOURCE_ADS);
    }

    private static bool IsChina(string body)
    {
        try
        {
            var code = JsonData.Parse(body)["countryCode"];
            return code.IsString && ((string)code).ToLowerInvariant() == ChinaCode;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or InvalidCastException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string GeolocationUrl()
    {
        string host = AppSettings.GetString(GeoUrlSetting, "");
        return host == "" ? ServicesSettings.GeolocationUrl : host.TrimEnd('/') + GeoPath;
    }
}
