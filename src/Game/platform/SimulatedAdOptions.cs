using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>
/// How the simulated plug-in plays its full-screen advertisements. Read from the "simulatedAds.*" settings when the
/// plug-in is installed; tests set them directly.
/// </summary>
public sealed class SimulatedAdOptions
{
    /// <summary>Seconds an advertisement card stays on screen (real time).</summary>
    public float AdSeconds = 3f;

    /// <summary>Chance that a rewarded advertisement earns its reward when watched to the end.</summary>
    public float RewardChance = 1f;

    /// <summary>Chance that the reward result is sent after the hide instead of before it.</summary>
    public float LateResultChance = 0.3f;

    /// <summary>Seconds after the hide at which a late result is sent (within the bridge's 2 s grace period by default).</summary>
    public float LateResultDelay = 0.5f;

    /// <summary>The channel name the plug-in answers.</summary>
    public string Channel = "android_googleplay";

    public static SimulatedAdOptions FromSettings() => new()
    {
        AdSeconds = Math.Max(0f, AppSettings.GetFloat("simulatedAds.seconds", 3f)),
        RewardChance = Mathx.Clamp01(AppSettings.GetFloat("simulatedAds.rewardChance", 1f)),
        LateResultChance = Mathx.Clamp01(AppSettings.GetFloat("simulatedAds.lateResultChance", 0.3f)),
        LateResultDelay = Math.Max(0f, AppSettings.GetFloat("simulatedAds.lateResultDelay", 0.5f)),
        Channel = AppSettings.GetString("simulatedAds.channel", "android_googleplay"),
    };
}
