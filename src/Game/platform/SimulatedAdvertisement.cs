using System.Collections;
using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// One full-screen advertisement of the simulated plug-in, on its own persistent object. It sends the callbacks a
/// real plug-in sends, in an order the bridge must handle: "shown" first; for a rewarded one exactly one of
/// "reward"/"no reward", before or (with <see cref="SimulatedAdOptions.LateResultChance"/>) after "hidden"; then
/// "hidden" — also when the card is closed early, which forfeits the reward. Runs on real time, so slow motion and
/// a paused game do not stretch it.
/// </summary>
public sealed class SimulatedAdvertisement : Behaviour
{
    public const string ObjectName = "__simulated_ad__";

    private SimulatedAdOptions mOptions = new();
    private bool mClosedEarly;

    public bool IsRewarded { get; private set; }
    public string Tag { get; private set; } = "";

    /// <summary>Real seconds the card has been on screen.</summary>
    public float Elapsed { get; private set; }

    public float Duration => mOptions.AdSeconds;

    /// <summary>The card on screen while the advertisement is open.</summary>
    public SimulatedAdCard Card { get; private set; } = null!;

    /// <summary>Raised when the card closes (the view hides itself).</summary>
    public event Action? Closed;

    public static SimulatedAdvertisement Begin(string tag, bool rewarded, SimulatedAdOptions options)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var ad = go.AddComponent<SimulatedAdvertisement>();
        ad.Tag = tag;
        ad.IsRewarded = rewarded;
        ad.mOptions = options;
        ad.Card = SimulatedAdCard.Show(ad);
        ad.StartCoroutine(ad.Run());
        return ad;
    }

    /// <summary>The player closes the card before it has run out.</summary>
    public void CloseEarly() => mClosedEarly = true;

    /// <summary>The player taps the card.</summary>
    public void Click() => Send("callback_didClickAdWithTag");

    private static void Send(string operation) => NativeBridge.SendMessage(KdApplication.ObjectName, operation);

    private IEnumerator Run()
    {
        Send("callback_didShowAdWithTag");
        while (Elapsed < mOptions.AdSeconds && !mClosedEarly)
        {
            yield return null;
            Elapsed += Time.unscaledDeltaTime;
        }

        string? result = null;
        bool late = false;
        if (IsRewarded)
        {
            bool rewarded = !mClosedEarly && Rng.value < mOptions.RewardChance;
            result = rewarded ? "callback_didCompleteAdWithTag" : "callback_didFailToCompleteAdWithTag";
            late = Rng.value < mOptions.LateResultChance;
        }
        if (result is not null && !late) Send(result);
        Send("callback_didHideAdWithTag");
        Closed?.Invoke();
        if (result is not null && late)
        {
            yield return new WaitForSecondsRealtime(mOptions.LateResultDelay);
            Send(result);
        }
        Destroy(gameObject);
    }
}
