/*
 * Replaces the shell's calls for login, notifications, ads, banners and analytics with entries in
 * lists that tests read. The overrides do not call their base methods, so the base behaviour of
 * these calls does not run. The order of Calls is the order in which the recorded calls arrived.
 */
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.App;

/// <summary>The application root with the facade calls the shell makes recorded, each with the state seen at that moment.</summary>
public sealed class RecordingApp : GameApplication
{
    public readonly List<string> Calls = new();
    public readonly List<AdsType> Networks = new();
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();

    /// <summary>Calls the sequence makes, with what had already happened when each ran.</summary>
    public static RecordingApp Create() => new GameObject("root").AddComponent<RecordingApp>();

    /// <summary>
    /// The settings are formatted into text at the moment of the call, so later changes do not
    /// alter the entry. The sounds part is True when both hooks are set.
    /// </summary>
    public override void Login() =>
        Calls.Add($"Login fps={Application.targetFrameRate} sounds={SampleSound2D.OnKey2Audio is not null && SampleSound2D.OnKey2AudioNoParam is not null} multiTouch={Input.multiTouchEnabled}");

    public override void RegisterLocalNotification() => Calls.Add($"RegisterLocalNotification multiTouch={Input.multiTouchEnabled}");

    public override void ManuallyInitializeAds(AdsType adsType) => Networks.Add(adsType);

    public override void ShowBanner(bool isTop) => Calls.Add($"ShowBanner top={isTop}");

    public override void HideBanner() => Calls.Add("HideBanner");

    public override void AnalyticsCustom(string eventName, Dictionary<string, object>? parameters)
    {
        // The login event goes into both lists, so its place among the other calls can be checked.
        if (eventName == "UEvent_Login") Calls.Add($"UEvent_Login loading={LoadingScene.Loading} next={LoadingScene.NextScene}");
        // The dictionary is copied, so a caller that reuses it cannot change the record. Null
        // stays null and remains distinct from an empty set.
        Events.Add((eventName, parameters is null ? null : new(parameters)));
    }

    /// <summary>
    /// The single pair is wrapped in a dictionary so that tests read one shape for both overloads;
    /// a null value is stored as it is.
    /// </summary>
    public override void AnalyticsCustom(string eventName, string key, object? value) =>
        Events.Add((eventName, new Dictionary<string, object> { [key] = value! }));

    public override void AnalyticsCustom(string eventName) => Events.Add((eventName, null));
}
