using System.Globalization;
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.App;

// When an advertisement may be offered. The rules come from the advertisement-control document: the built-in one
// until the publisher's remote parameters arrive, then the remote document as a whole. A placement whose members
// are missing or of the wrong kind makes the gate that reads it throw, naming the placement and the member, so the
// screen asking stops there (no advertisement, no event).
public partial class GameManager
{
    public const string BuiltInAdsDocument = "AdsControl/Ads";
    public const string BannerPlacement = "Banner";
    private const string GameControllerMember = "GameController";
    private const string AdsBtnShowTimeMember = "AdsBtnShowTime";
    private const string CoolDownSuffix = "_CD";

    // ---- the document ----

    /// <summary>Loads the built-in document, unless a document is already in force.</summary>
    public void RefreshRemoteJson()
    {
        if (mAdsJson is not null) return;
        var text = Resources.Load<TextAsset>(BuiltInAdsDocument)
            ?? throw new InvalidDataException($"The built-in advertisement document \"{BuiltInAdsDocument}\" is missing");
        mAdsJson = JsonData.Parse(text.text);
        RefreshAllRemoteParams();
    }

    /// <summary>The remote document, once it has arrived, replaces the one in force (shared with the facade, not copied).</summary>
    public void RefreshRemoteParams()
    {
        var remote = GameApplication.Instance.GetRemoteOriginalJsonData();
        if (remote is null) return;
        RemoteParamsIsRefresh = true;
        TakeOver(remote);
    }

    /// <summary>The same take-over, done at most once.</summary>
    public void RefreshGameControlJsonData()
    {
        if (IsGetWWWAdsInfo) return;
        var remote = GameApplication.Instance.GetRemoteOriginalJsonData();
        if (remote is null) return;
        IsGetWWWAdsInfo = true;
        TakeOver(remote);
    }

    private void TakeOver(JsonData document)
    {
        mAdsJson = document;
        RefreshAllRemoteParams();
    }

    public void RefreshAllRemoteParams()
    {
        var controller = Member(Document(), GameControllerMember, "the document");
        GC_AdsBtnShowTime = NumberMember(controller, AdsBtnShowTimeMember, GameControllerMember);
    }

    /// <summary>The member <paramref name="name"/> of the document in force.</summary>
    public JsonData GetRemoteInfo(string name) => Document()[name];

    // ---- gates ----

    /// <summary>Whether a rewarded placement is on and open at the current level; neither the off switch nor a cool-down applies.</summary>
    public bool GetCanRewardAds(string adsName)
    {
        var placement = Placement(adsName);
        return IsOn(placement, adsName) & IsOpen(placement, adsName);
    }

    /// <summary>Whether an interstitial may show: on, open, cooled down and not switched off. Every condition is read on every call.</summary>
    public bool GetCanInterstitialAds(string adsName)
    {
        var placement = Placement(adsName);
        bool on = IsOn(placement, adsName);
        bool open = IsOpen(placement, adsName);
        bool cooled = VoHelper.GetTimeIsOut(adsName + CoolDownSuffix, NumberMember(placement, "interval", adsName));
        bool allowed = !GameApplication.Instance.AdsDisable;
        return on & open & cooled & allowed;
    }

    /// <summary>An interstitial of <paramref name="adsName"/> has just closed: its interval starts now.</summary>
    public void SetInterstitialAdsNextCD(string adsName)
    {
        ArgumentNullException.ThrowIfNull(adsName);
        VoHelper.SetNowTime(adsName + CoolDownSuffix);
    }

    /// <summary>Asks for the bottom banner when its placement is on and open; a banner already showing stays.</summary>
    public void ShowBanner()
    {
        var placement = Placement(BannerPlacement);
        if (IsOn(placement, BannerPlacement) & IsOpen(placement, BannerPlacement)) GameApplication.Instance.ShowBanner(false);
    }

    public void HideBanner() => GameApplication.Instance.HideBanner();

    // ---- event senders ----

    public void SendRewardAdsPlay(string adsName)
    {
        mLastRewardTag = adsName;
        SendAdsEvent(adsName, "_play");
    }

    public void SendRewardAdsFail(string adsName) => SendAdsEvent(adsName, "_fail");

    public void SendRewardAdsSuccess(string adsName) => SendAdsEvent(adsName, "_success");

    public void SendRewardAdsInterrupt(string adsName) => SendAdsEvent(adsName, "_Interrupt");

    public void SendInterstitialAdsSuccess(string adsName)
    {
        mLastRewardTag = adsName;
        SendAdsEvent(adsName, "_success");
    }

    public void SendInterstitialAdsFail(string adsName) => SendAdsEvent(adsName, "_fail");

    /// <summary>Reports a click on the advertisement that started last; only the first click after it counts.</summary>
    public void SendAdsClick()
    {
        if (string.IsNullOrEmpty(mLastRewardTag)) return;
        SendAdsEvent(mLastRewardTag, "_click");
        mLastRewardTag = "";
    }

    private void SendAdsEvent(string adsName, string suffix)
    {
        ArgumentNullException.ThrowIfNull(adsName);
        UEvent(adsName + suffix, new Dictionary<string, object>());
    }

    // ---- reading the document ----

    private JsonData Document() => mAdsJson ?? throw new InvalidDataException("No advertisement document is in force");

    private JsonData Placement(string adsName)
    {
        ArgumentNullException.ThrowIfNull(adsName);
        return Member(Document(), adsName, "the document");
    }

    private static bool IsOn(JsonData placement, string adsName) => IntMember(placement, "state", adsName) != 0;

    private bool IsOpen(JsonData placement, string adsName) => CurrentLevel >= IntMember(placement, "open_level", adsName);

    private static JsonData Member(JsonData owner, string member, string ownerName)
    {
        if (!owner.IsObject) throw Malformed(ownerName, null, $"is a JSON {owner.GetJsonType()}, not an object");
        if (!owner.TryGetValue(member, out var value)) throw Malformed(ownerName, member, "is missing");
        return value;
    }

    /// <summary>A member that must be a JSON integer within 32 bits (a boolean, a fraction or a text is malformed).</summary>
    private static int IntMember(JsonData owner, string member, string ownerName)
    {
        var value = Member(owner, member, ownerName);
        if (!value.IsInt) throw Malformed(ownerName, member, $"is a JSON {value.GetJsonType()}, not an integer");
        return (int)value;
    }

    /// <summary>A member read through its text form, so a number and a text holding one both serve.</summary>
    private static float NumberMember(JsonData owner, string member, string ownerName)
    {
        string text = Member(owner, member, ownerName).ToString();
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number))
            throw Malformed(ownerName, member, $"is \"{text}\", not a number");
        return number;
    }

    private static InvalidDataException Malformed(string ownerName, string? member, string problem)
    {
        string where = ownerName == "the document" ? "The advertisement document" : $"Advertisement placement \"{ownerName}\"";
        return new InvalidDataException(member is null ? $"{where} {problem}" : $"{where}: member \"{member}\" {problem}");
    }
}
