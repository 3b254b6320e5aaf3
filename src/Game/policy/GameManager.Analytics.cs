/*
 * Sends game events to the analytics channels through the application object, keeping no state
 * here. The ad, jewel and run-time methods each build a fresh parameter map and pass it to UEvent,
 * which tags it, sends it to the engine channel and then the platform one, and logs it last. The
 * UMEvent overloads add no user type and log nothing.
 */
using System.Globalization;
using System.Text;
using Slowfire.Engine;

namespace Slowfire.App;

// Analytics senders. UEvent carries every event of the game's own flow to both channels and writes a coloured
// summary; the UMEvent forms go straight to the platform channel only.
public partial class GameManager
{
    public const string UserTypeKey = "UserType";
    private const string IntValueKey = "int_value";
    private const string SummaryHeadFormat = "[<color=#FF3535>{0}</color>]\n";
    private const string SummaryLineFormat = "<color=#009F00>{0}</color> : <color=#6060D0>{1}</color>\n";

    /// <summary>Sends <paramref name="eventName"/> with <paramref name="dic"/> plus "UserType" 0, which the map must not already hold.</summary>
    public void UEvent(string eventName, Dictionary<string, object> dic)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(dic);
        // Changes the caller's own map, so passing the same map to UEvent twice throws on the
        // second call, before either channel is reached.
        dic.Add(UserTypeKey, 0);
        var app = GameApplication.Instance;
        app.EngineAnalyticsCustom(eventName, dic);
        app.AnalyticsCustom(eventName, dic);

        var summary = new StringBuilder();
        summary.AppendFormat(CultureInfo.InvariantCulture, SummaryHeadFormat, eventName);
        // Invariant conversion logs a float such as 1.5 with a dot under any locale; a null value
        // logs as empty text.
        foreach (var (key, value) in dic)
            summary.AppendFormat(CultureInfo.InvariantCulture, SummaryLineFormat, key, Convert.ToString(value, CultureInfo.InvariantCulture));
        Log.Info(summary.ToString());
    }

    public void UEventAds(string type, int state) => UEvent("UEvent_ad", TypeResult(type, state));

    public void UEventAdsClick(string type, int state) => UEvent("UEvent_Click_Ads", TypeResult(type, state));

    public void UEventJewelUse(string type, int state) => UEvent("UEvent_Click_JewelUse", TypeResult(type, state));

    public void UEventGameRunTime(float t) => UEvent("Event_GameRunTime", new Dictionary<string, object> { ["time"] = t });

    public void UMEvent(string eventKey) => GameApplication.Instance.AnalyticsCustom(eventKey);

    public void UMEvent(string eventName, Dictionary<string, object> dic) => GameApplication.Instance.AnalyticsCustom(eventName, dic);

    public void UMEvent(string eventName, string key, object value) => GameApplication.Instance.AnalyticsCustom(eventName, key, value);

    public void UMEvent(string eventName, int value) => GameApplication.Instance.AnalyticsCustom(eventName, IntValueKey, value);

    public void UMEvent(string eventName, Dictionary<string, object> dic, int value)
    {
        ArgumentNullException.ThrowIfNull(dic);
        // Also writes into the caller's map: one that already holds "int_value" throws and nothing
        // is sent.
        dic.Add(IntValueKey, value);
        GameApplication.Instance.AnalyticsCustom(eventName, dic);
    }

    /// <summary>
    /// A new map per call keeps UEvent's added key from colliding.
    /// </summary>
    private static Dictionary<string, object> TypeResult(string type, int state) => new() { ["type"] = type, ["result"] = state };
}
