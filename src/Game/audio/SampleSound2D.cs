using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Audio;

/// <summary>
/// Sounds by configuration key ("4004"): the key-to-audio hooks turn a key into a clip and its parameters, and the
/// id of the latest effect of each key is remembered, so game code can ask whether "4004" still plays or stop it.
/// Only the latest effect of a key is tracked; an older one plays on to its end.
/// </summary>
public static class SampleSound2D
{
    public delegate void Key2Audio(string key, out string clipResName, out bool isLoop, out float delay, out float volume);

    public delegate void Key2AudioNoParam(string key, out string clipResName);

    private const string MissingProxyError = "必须做一个Key转audio信息的代理！";

    private sealed class Statics
    {
        public Key2Audio? OnKey2Audio;
        public Key2AudioNoParam? OnKey2AudioNoParam;
        public readonly Dictionary<string, int> sSoundKeys = new(32);
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>Resolves a key to its clip and parameters; installed by the application root.</summary>
    public static Key2Audio? OnKey2Audio { get => S.OnKey2Audio; set => S.OnKey2Audio = value; }

    /// <summary>Resolves a key to its clip only; installed by the application root.</summary>
    public static Key2AudioNoParam? OnKey2AudioNoParam { get => S.OnKey2AudioNoParam; set => S.OnKey2AudioNoParam = value; }

    public static bool IsSoundEffectMute
    {
        get => Sound2D.IsSoundEffectMute;
        set => Sound2D.IsSoundEffectMute = value;
    }

    public static bool IsBackgroundMute
    {
        get => Sound2D.IsBackgroundMute;
        set => Sound2D.IsBackgroundMute = value;
    }

    /// <summary>Plays the effect of a key with the parameters of its table row.</summary>
    public static void PlayEffect(string key)
    {
        S.sSoundKeys.TryAdd(key, 0);
        if (OnKey2Audio is null)
        {
            Log.Error(MissingProxyError);
            return;
        }
        OnKey2Audio(key, out string clip, out bool isLoop, out float delay, out float volume);
        S.sSoundKeys[key] = Sound2D.PlayEffect(clip, isLoop, delay, volume);
    }

    /// <summary>Plays the clip of a key with the given parameters instead of its row's.</summary>
    public static void PlayEffect(string key, bool isLoop, float delay, float volume)
    {
        S.sSoundKeys.TryAdd(key, 0);
        if (OnKey2AudioNoParam is null)
        {
            Log.Error(MissingProxyError);
            return;
        }
        OnKey2AudioNoParam(key, out string clip);
        S.sSoundKeys[key] = Sound2D.PlayEffect(clip, isLoop, delay, volume);
    }

    public static void StopEffect(string key)
    {
        if (!S.sSoundKeys.Remove(key, out int id)) return;
        Sound2D.StopEffect(id);
    }

    public static void StopAllEffect()
    {
        Sound2D.StopAllEffect();
        S.sSoundKeys.Clear();
    }

    public static bool IsEffectPlaying(string key) => S.sSoundKeys.TryGetValue(key, out int id) && Sound2D.IsEffectPlaying(id);

    public static float GetEffectTime(string key) => S.sSoundKeys.TryGetValue(key, out int id) ? Sound2D.GetEffectTime(id) : 0f;

    public static AudioSource? QueryEffect(string key) => S.sSoundKeys.TryGetValue(key, out int id) ? Sound2D.QueryEffect(id) : null;

    /// <summary>Cross-fades to the music of a key at its row's volume; music always loops.</summary>
    public static void PlayBackground(string key, float fadeInDuration, float lastFadeoutDuration)
    {
        if (OnKey2Audio is null)
        {
            Log.Error(MissingProxyError);
            return;
        }
        OnKey2Audio(key, out string clip, out _, out _, out float volume);
        Sound2D.PlayBackground(clip, volume, fadeInDuration, lastFadeoutDuration);
    }

    public static void StopBackground() => Sound2D.StopBackground();

    /// <summary>The id tracked for a key, or null.</summary>
    internal static int? TrackedId(string key) => S.sSoundKeys.TryGetValue(key, out int id) ? id : null;
}
