using Slowfire.Engine;

namespace Slowfire.Audio;

/// <summary>
/// Plays clips by resource path: one music source with cross-fades, and a pool of effect sources addressed by
/// integer ids (1, 2, 3 … per run). Pooled sources are reused once they stop playing and never destroyed; an id
/// is forgotten the frame after its sound has ended. Two stored settings mute effects and music.
/// </summary>
public sealed class Sound2D : Behaviour
{
    private const string SoundEffectMuteKey = "IsSoundEffectMute";
    private const string BackgroundMuteKey = "IsBackgroundMute";

    public static Sound2D? _instance;

    private static bool sFirstReadSoundEffectMute = true;
    private static bool sIsSoundEffectMute;
    private static bool sFirstReadBackgroundMute = true;
    private static bool sIsBackgroundMute;
    private static AudioSource? sAudioBackgroundSource;
    private static string sLastClipResName = "";
    private static readonly Dictionary<int, AudioSource> sAudioEffectSources = new();
    private static readonly List<AudioSource> sAudioEffectSourceBuffer = new();
    private static int sAutomaticId;

    private readonly List<int> mWaitRemoveList = new();

    /// <summary>The live player; one is created on a persistent object of its own if none exists yet.</summary>
    private static Sound2D Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var go = new GameObject("__sound2d__");
                DontDestroyOnLoad(go);
                go.AddComponent<Sound2D>();
            }
            return _instance!;
        }
    }

    public static bool IsSoundEffectMute
    {
        get => ReadSwitch(SoundEffectMuteKey, ref sFirstReadSoundEffectMute, ref sIsSoundEffectMute);
        set
        {
            WriteSwitch(SoundEffectMuteKey, value, ref sFirstReadSoundEffectMute, ref sIsSoundEffectMute);
            foreach (var source in sAudioEffectSourceBuffer) source.mute = value;
        }
    }

    public static bool IsBackgroundMute
    {
        get => ReadSwitch(BackgroundMuteKey, ref sFirstReadBackgroundMute, ref sIsBackgroundMute);
        set
        {
            WriteSwitch(BackgroundMuteKey, value, ref sFirstReadBackgroundMute, ref sIsBackgroundMute);
            if (IsAlive(sAudioBackgroundSource)) sAudioBackgroundSource!.mute = value;
        }
    }

    /// <summary>A stored on/off switch, read from the prefs once and cached (1 = on).</summary>
    private static bool ReadSwitch(string key, ref bool firstRead, ref bool value)
    {
        if (firstRead)
        {
            value = Prefs.GetInt(key, 0) == 1;
            firstRead = false;
        }
        return value;
    }

    private static void WriteSwitch(string key, bool on, ref bool firstRead, ref bool value)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        value = on;
        firstRead = false;
    }

    /// <summary>
    /// One player per run: creating it starts the run's sound state afresh (ids from 1, an empty pool, mute
    /// flags read again), since sources of an earlier player are gone with its object.
    /// </summary>
    protected override void Awake()
    {
        _instance = this;
        sFirstReadSoundEffectMute = true;
        sFirstReadBackgroundMute = true;
        sIsSoundEffectMute = sIsBackgroundMute = false;
        sAudioBackgroundSource = null;
        sLastClipResName = "";
        sAudioEffectSources.Clear();
        sAudioEffectSourceBuffer.Clear();
        sAutomaticId = 0;
        gameObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Forgets the ids whose sound has ended; their sources stay pooled.</summary>
    protected override void Update()
    {
        if (sAudioEffectSources.Count == 0) return;
        foreach (var (id, source) in sAudioEffectSources)
            if (!source.isPlaying) mWaitRemoveList.Add(id);
        foreach (int id in mWaitRemoveList) sAudioEffectSources.Remove(id);
        mWaitRemoveList.Clear();
    }

    public static int PlayEffect(string clipResName) => PlayEffect(clipResName, false, 0f, 1.0f);

    public static int PlayEffect(string clipResName, float delay) => PlayEffect(clipResName, false, delay, 1.0f);

    /// <summary>Plays a clip on the first idle pooled source (a new one when all play) and returns its id.</summary>
    public static int PlayEffect(string clipResName, bool isLoop, float delay, float volume)
    {
        ArgumentNullException.ThrowIfNull(clipResName);
        var owner = Instance;
        sAutomaticId += 1;
        int id = sAutomaticId;

        var source = sAudioEffectSourceBuffer.FirstOrDefault(s => !s.isPlaying);
        if (source is null)
        {
            source = owner.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            sAudioEffectSourceBuffer.Add(source);
        }
        else
        {
            // An ended sound not yet forgotten must not reach the new one through its old id.
            foreach (var stale in sAudioEffectSources.Where(p => p.Value == source).Select(p => p.Key).ToArray())
                sAudioEffectSources.Remove(stale);
        }
        sAudioEffectSources.Add(id, source);

        source.clip = Resources.Load<AudioClip>(clipResName);
        source.loop = isLoop;
        source.mute = IsSoundEffectMute;
        source.volume = volume;
        source.playOnAwake = false;
        if (delay <= 0f) source.Play();
        else source.PlayDelayed(delay);
        return id;
    }

    public static void StopEffect(int id)
    {
        if (!sAudioEffectSources.Remove(id, out var source)) return;
        source.Stop();
    }

    public static void StopAllEffect()
    {
        foreach (var source in sAudioEffectSources.Values) source.Stop();
        sAudioEffectSources.Clear();
    }

    public static bool IsEffectPlaying(int id) => sAudioEffectSources.TryGetValue(id, out var s) && s.isPlaying;

    /// <summary>Playback position in seconds; 0 for an unknown id.</summary>
    public static float GetEffectTime(int id) => sAudioEffectSources.TryGetValue(id, out var s) ? s.time : 0f;

    public static AudioSource? QueryEffect(int id) => sAudioEffectSources.GetValueOrDefault(id);

    /// <summary>
    /// Cross-fades to a looping track on unscaled time: the old source fades out and is destroyed, a new one fades
    /// in. The track already playing is left alone.
    /// </summary>
    public static void PlayBackground(string clipResName, float volume, float fadeInDuration, float lastFadeoutDuration)
    {
        ArgumentNullException.ThrowIfNull(clipResName);
        var owner = Instance;
        if (!IsAlive(sAudioBackgroundSource))
        {
            sAudioBackgroundSource = owner.gameObject.AddComponent<AudioSource>();
            sAudioBackgroundSource.playOnAwake = false;
        }
        if (sAudioBackgroundSource!.isPlaying && sLastClipResName == clipResName) return;

        var old = sAudioBackgroundSource;
        Tween.Kill(old);
        Tween.To(() => old.volume, v => old.volume = v, 0f, lastFadeoutDuration, old).SetUpdate(true);
        Destroy(old, lastFadeoutDuration);

        sLastClipResName = clipResName;
        var music = owner.gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        sAudioBackgroundSource = music;
        music.clip = Resources.Load<AudioClip>(clipResName);
        music.loop = true;
        music.mute = IsBackgroundMute;
        music.volume = 0f;
        Tween.Kill(music);
        Tween.To(() => music.volume, v => music.volume = v, volume, fadeInDuration, music).SetUpdate(true);
        music.Play();
    }

    public static void StopBackground()
    {
        if (!IsAlive(sAudioBackgroundSource) || !sAudioBackgroundSource!.isPlaying) return;
        sAudioBackgroundSource.Stop();
        sLastClipResName = "";
    }

    /// <summary>The current music source, or null.</summary>
    internal static AudioSource? BackgroundSource => IsAlive(sAudioBackgroundSource) ? sAudioBackgroundSource : null;

    /// <summary>Every pooled effect source, in creation order.</summary>
    internal static IReadOnlyList<AudioSource> EffectSourcePool => sAudioEffectSourceBuffer;
}
