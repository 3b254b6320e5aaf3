using System.Collections;
using System.Globalization;
using System.Text;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.CrossPromo;

/// <summary>
/// Client of the publisher's cross-promotion service: announces the launch, keeps one
/// <see cref="MoreGameGroup"/> per promotion site, shows ready creatives and reports displays and clicks.
/// All requests are JSON POSTs below <see cref="c_UrlHost"/>, whose host is the "services.baseUrl" setting.
/// </summary>
public class MoreGameManager : Behaviour
{
    public const string c_ApiAdList = "adList";
    public const string c_ApiClick = "click";
    public const string c_ApiDisplay = "display";
    public const string c_ApiAppLaunch = "appLaunch";
    public const string version = "3.0.3";
    public const string DefaultTemplatePath = "Prefabs/MoreGameTemplate";

    private const string UserIdKey = "mg_UserId";
    private const string FirstGameKey = "mg_firstGame";

    private sealed class Statics
    {
        public MoreGameManager? _Instance;
        public int RequestTimeout = 20;
        public int DownloadTimeout = 120;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static MoreGameManager? _Instance { get => S._Instance; set => S._Instance = value; }

    /// <summary>Seconds a service request may take before it counts as a transport error.</summary>
    public static int RequestTimeout { get => S.RequestTimeout; set => S.RequestTimeout = value; }

    /// <summary>Seconds a video download may take before it counts as a transport error.</summary>
    public static int DownloadTimeout { get => S.DownloadTimeout; set => S.DownloadTimeout = value; }

    private JsonData? mInfoJsonData;
    private LaunchAnnouncement? mLaunch;
    private string? mLaunchError;
    private string mLaunchErrorLine = "";
    public string mChannel = "";
    public string mApiKey = "";
    public string mUserId = "";
    public bool mHasSetup;
    public int mNextFetchDelay = 2;
    public readonly Dictionary<string, MoreGameGroup> mGroups = [];
    public readonly Dictionary<string, string> mHttpHeader = [];

    /// <summary>The service base URL: the "services.baseUrl" setting followed by "/api/sdk/v3/".</summary>
    public static string c_UrlHost => ServicesSettings.CrossPromoUrl;

    public static MoreGameManager Instance
    {
        get
        {
            if (!EngineObject.IsAlive(_Instance)) new GameObject("__moregamemanager__").AddComponent<MoreGameManager>();
            return _Instance!;
        }
    }

    /// <summary>The device information sent as "info"; built once, with "wifi" refreshed on every read.</summary>
    public JsonData InfoJsonData
    {
        get
        {
            if (mInfoJsonData == null)
            {
                var info = new JsonData();
                info["advertisingId"] = SystemInfo.deviceUniqueIdentifier;
                info["os"] = "Android OS";
                info["osVersion"] = SystemInfo.operatingSystem;
                info["apiKey"] = mApiKey;
                info["bundleId"] = Application.identifier;
                info["appVersion"] = Application.version;
                info["channel"] = mChannel;
                info["language"] = Application.systemLanguage.ToString();
                info["model"] = SystemInfo.deviceModel;
                info["userId"] = mUserId;
                mInfoJsonData = info;
            }
            bool wifi = Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
            // replaced only when it changes, so a read makes nothing
            if (!mInfoJsonData.TryGetValue("wifi", out var kept) || !kept.IsBoolean || (bool)kept != wifi) mInfoJsonData["wifi"] = wifi;
            return mInfoJsonData;
        }
    }

    /// <summary>The video folder below the data directory, created when missing; ends with "/".</summary>
    private string moreGamePath
    {
        get
        {
            string path = Application.persistentDataPath + "/MoreGame";
            Directory.CreateDirectory(path);
            return path + "/";
        }
    }

    protected override void Awake()
    {
        _Instance = this;
        DontDestroyOnLoad(gameObject);
        mUserId = Prefs.GetString(UserIdKey, "");
        if (mUserId.Length == 0)
        {
            long millis = Clock.UtcNow.Ticks / 10_000;
            mUserId = millis.ToString(CultureInfo.InvariantCulture) + "-"
                + Rng.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            Prefs.SetString(UserIdKey, mUserId);
            Prefs.Save();
        }
        mHttpHeader["Content-Type"] = "application/json";
        MoreGameView.onClick += OnTrackClick;
        MoreGameView.onDisplay += OnTrackDisplay;
    }

    protected override void OnDestroy()
    {
        MoreGameView.onClick -= OnTrackClick;
        MoreGameView.onDisplay -= OnTrackDisplay;
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>Configures the client and announces the launch; only the first call counts.</summary>
    public void Setup(string apiKey, string channel)
    {
        if (mHasSetup) return;
        mApiKey = apiKey ?? "";
        mChannel = channel ?? "";
        OnLaunch();
        mHasSetup = true;
    }

    public bool IsReady() => IsReady("");

    public bool IsReady(string site) => GetValidMoreGame(site) != null;

    private MoreGameGroup? GetValidMoreGame(string site)
    {
        if (!string.IsNullOrEmpty(site))
            return mGroups.TryGetValue(site, out var g) && g.state == MoreGameState.Completed ? g : null;
        return mGroups.Values.FirstOrDefault(g => g.state == MoreGameState.Completed);
    }

    public MoreGameView? ShowWithSite(string site, Transform parent) => ShowWithSite(site, DefaultTemplatePath, parent);

    public MoreGameView? ShowWithSite(string site, string templatePath, Transform parent)
    {
        if (EngineObject.IsAlive(MoreGameView.sLastMoreGameView)) return null;
        var group = GetValidMoreGame(site);
        if (group == null) return null;
        var template = Resources.Load<GameObject>(templatePath);
        if (template == null) return null;
        var instance = Instantiate(template, parent);
        var view = instance.AddComponent<MoreGameView>();
        view.moreGameGroup = group;
        return view;
    }

    public MoreGameView? Show(Transform parent) => ShowWithSite("", parent);

    public MoreGameView? Show(string templatePath, Transform parent) => ShowWithSite("", templatePath, parent);

    public MoreGameView? ShowInNode(GameObject rootNode) => ShowInNode("", rootNode);

    public MoreGameView? ShowInNode(string site, GameObject rootNode)
    {
        ArgumentNullException.ThrowIfNull(rootNode);
        if (EngineObject.IsAlive(MoreGameView.sLastMoreGameView)) return null;
        var group = GetValidMoreGame(site);
        if (group == null) return null;
        var view = rootNode.AddComponent<MoreGameView>();
        view.moreGameGroup = group;
        return view;
    }

    /// <summary>Destroys the open view at once, which frees its slot.</summary>
    public void Hide()
    {
        var view = MoreGameView.sLastMoreGameView;
        if (EngineObject.IsAlive(view)) DestroyImmediate(view!.gameObject);
    }

    private void OnTrackClick(MoreGameGroup mgg) => StartCoroutine(TrackMoreGame(mgg, c_ApiClick));

    private void OnTrackDisplay(MoreGameGroup mgg) => StartCoroutine(TrackMoreGame(mgg, c_ApiDisplay));

    /// <summary>Announces the launch; the routine and its coroutine are kept and run again by each retry.</summary>
    public void OnLaunch() => mLaunch = RequestRoutine.Run(mLaunch, this, static m => new LaunchAnnouncement(m));

    /// <summary>Sends <paramref name="body"/> as a UTF-8 JSON POST with <paramref name="headers"/>.</summary>
    internal static WebRequest PostJson(string url, JsonData body, IReadOnlyDictionary<string, string> headers) =>
        NewJsonPost(url, Encoding.UTF8.GetBytes(body.ToJson()), headers, RequestTimeout, ServicesSettings.CrossPromoAnswerMaxBytes).SendWebRequest();

    /// <summary>A JSON POST of <paramref name="body"/>, not yet sent; it reads nothing but its arguments, so any thread may make it.</summary>
    internal static WebRequest NewJsonPost(string url, byte[] body, IReadOnlyDictionary<string, string> headers, int timeout, int maxAnswerBytes)
    {
        var request = WebRequest.Post(url, body, "application/json");
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        request.timeout = timeout;
        request.maxBodyBytes = maxAnswerBytes;
        return request;
    }

    /// <summary>The launch announcement's body: whether this is the first game, and the device information.</summary>
    internal void FillLaunchBody(JsonData body)
    {
        bool firstGame = Prefs.GetInt(FirstGameKey, 0) == 0;
        if (!body.TryGetValue("firstGame", out var kept) || (bool)kept != firstGame) body["firstGame"] = firstGame;
        body["info"] = InfoJsonData;
    }

    /// <summary>What the launch announcement gave: a retry after a transport error, or the promotion sites.</summary>
    internal void TakeLaunchAnswer(WebRequest request)
    {
        if (request.error != null)
        {
            // offline the error repeats, so its line is made once
            if (request.error != mLaunchError)
            {
                mLaunchError = request.error;
                mLaunchErrorLine = "MoreGame 位获取失败:" + request.error;
            }
            Slowfire.Engine.Log.Info(mLaunchErrorLine);
            Invoke(nameof(OnLaunch), mNextFetchDelay);
            mNextFetchDelay *= 2;
            return;
        }
        List<string> sites;
        try
        {
            var answer = JsonData.Parse(request.text);
            if (JsonText.StrictInt(answer, "code") != 0 || answer["data"].IsNull)
            {
                Slowfire.Engine.Log.Error("moregame 拉取失败:" + JsonText.Of(answer, "msg"));
                return;
            }
            var data = answer["data"];
            if (!data.IsArray) throw new FormatException("\"data\" is not an array");
            sites = data.Select(JsonText.Of).ToList();
        }
        catch (Exception e) when (JsonText.IsReadError(e))
        {
            Slowfire.Engine.Log.Error("moregame appLaunch: unreadable answer: " + e.Message);
            return;
        }

        foreach (string site in sites)
        {
            if (mGroups.ContainsKey(site)) continue;
            var group = gameObject.AddComponent<MoreGameGroup>();
            group.Init(moreGamePath, site, c_UrlHost + c_ApiAdList, mHttpHeader);
            mGroups[site] = group;
        }
        Prefs.SetInt(FirstGameKey, 1);
        Prefs.Save();
        Slowfire.Engine.Log.Info("MoreGame 位获取完毕！");
    }

    private IEnumerator TrackMoreGame(MoreGameGroup mgg, string api)
    {
        var body = new JsonData();
        body["siteId"] = mgg.siteId;
        body["adId"] = mgg.material?.adId ?? 0;
        body["info"] = InfoJsonData;
        // the answer and any failure are of no interest
        yield return PostJson(c_UrlHost + api, body, mHttpHeader);
    }
}
