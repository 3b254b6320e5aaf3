using Slowfire.App;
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

    private sealed class Statics
    {
        public Sound2D? _instance;
        public bool sFirstReadSoundEffectMute = true;
        public bool sIsSoundEffectMute;
        public bool sFirstReadBackgroundMute = true;
        public bool sIsBackgroundMute;
        public AudioSource? sAudioBackgroundSource;
        public string sLastClipResName = "";
        public int sAutomaticId;
        public readonly List<AudioSource> sAudioEffectSourceBuffer = new();
        public readonly Dictionary<int, AudioSource> sAudioEffectSources = new(32);
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static Sound2D? _instance { get => S._instance; set => S._instance = value; }

    // as many as the effect sources that may end in one frame
    private readonly List<int> mWaitRemoveList = new(32);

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
        get => ReadSwitch(SoundEffectMuteKey, ref S.sFirstReadSoundEffectMute, ref S.sIsSoundEffectMute);
        set
        {
            WriteSwitch(SoundEffectMuteKey, value, ref S.sFirstReadSoundEffectMute, ref S.sIsSoundEffectMute);
            foreach (var source in S.sAudioEffectSourceBuffer) source.mute = value;
        }
    }

    public static bool IsBackgroundMute
    {
        get => ReadSwitch(BackgroundMuteKey, ref S.sFirstReadBackgroundMute, ref S.sIsBackgroundMute);
        set
        {
            WriteSwitch(BackgroundMuteKey, value, ref S.sFirstReadBackgroundMute, ref S.sIsBackgroundMute);
            if (IsAlive(S.sAudioBackgroundSource)) S.sAudioBackgroundSource!.mute = value;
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
        S.sFirstReadSoundEffectMute = true;
        S.sFirstReadBackgroundMute = true;
        S.sIsSoundEffectMute = S.sIsBackgroundMute = false;
        S.sAudioBackgroundSource = null;
        S.sLastClipResName = "";
        S.sAudioEffectSources.Clear();
        S.sAudioEffectSourceBuffer.Clear();
        S.sAutomaticId = 0;
        gameObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Forgets the ids whose sound has ended; their sources stay pooled.</summary>
    protected override void Update()
    {
        if (S.sAudioEffectSources.Count == 0) return;
        foreach (var (id, source) in S.sAudioEffectSources)
            if (!source.isPlaying) mWaitRemoveList.Add(id);
        foreach (int id in mWaitRemoveList) S.sAudioEffectSources.Remove(id);
        mWaitRemoveList.Clear();
    }

    public static int PlayEffect(string clipResName) => PlayEffect(clipResName, false, 0f, 1.0f);

    public static int PlayEffect(string clipResName, float delay) => PlayEffect(clipResName, false, delay, 1.0f);

    /// <summary>Plays a clip on the first idle pooled source (a new one when all play) and returns its id.</summary>
    public static int PlayEffect(string clipResName, bool isLoop, float delay, float volume)
    {
        ArgumentNullException.ThrowIfNull(clipResName);
        var owner = Instance;
        S.sAutomaticId += 1;
        int id = S.sAutomaticId;

        var source = IdleSource();
        if (source is null) source = NewEffectSource(owner);
        else
        {
            // An ended sound not yet forgotten must not reach the new one through its old id.
            foreach (var (staleId, staleSource) in S.sAudioEffectSources)
                if (staleSource == source) owner.mWaitRemoveList.Add(staleId);
            foreach (int staleId in owner.mWaitRemoveList) S.sAudioEffectSources.Remove(staleId);
            owner.mWaitRemoveList.Clear();
        }
        S.sAudioEffectSources.Add(id, source);

        source.clip = Resources.Load<AudioClip>(clipResName);
        source.loop = isLoop;
        source.mute = IsSoundEffectMute;
        source.volume = volume;
        source.playOnAwake = false;
        if (delay <= 0f) source.Play();
        else source.PlayDelayed(delay);
        return id;
    }

    private static AudioSource? IdleSource()
    {
        foreach (var source in S.sAudioEffectSourceBuffer)
            if (!source.isPlaying) return source;
        return null;
    }

    /// <summary>Makes idle effect sources up to <paramref name="count"/>, so that many sounds at once add none mid-play.</summary>
    public static void ReserveEffectSources(int count)
    {
        var owner = Instance;
        while (S.sAudioEffectSourceBuffer.Count < count) NewEffectSource(owner).mute = IsSoundEffectMute;
    }

    /// <summary>A pooled effect source on <paramref name="owner"/>, listed and not playing.</summary>
    private static AudioSource NewEffectSource(Sound2D owner)
    {
        var source = owner.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        S.sAudioEffectSourceBuffer.Add(source);
        return source;
    }

    /// <summary>Loads a clip ahead, so its first play in the middle of a level reads no file.</summary>
    public static void Preload(string clipResName) => Resources.Load<AudioClip>(clipResName);

    public static void StopEffect(int id)
    {
        if (!S.sAudioEffectSources.Remove(id, out var source)) return;
        source.Stop();
    }

    public static void StopAllEffect()
    {
        foreach (var source in S.sAudioEffectSources.Values) source.Stop();
        S.sAudioEffectSources.Clear();
    }

    public static bool IsEffectPlaying(int id) => S.sAudioEffectSources.TryGetValue(id, out var s) && s.isPlaying;

    /// <summary>Playback position in seconds; 0 for an unknown id.</summary>
    public static float GetEffectTime(int id) => S.sAudioEffectSources.TryGetValue(id, out var s) ? s.time : 0f;

    public static AudioSource? QueryEffect(int id) => S.sAudioEffectSources.GetValueOrDefault(id);

    /// <summary>
    /// Cross-fades to a looping track on unscaled time: the old source fades out and is destroyed, a new one fades
    /// in. The track already playing is left alone.
    /// </summary>
    public static void PlayBackground(string clipResName, float volume, float fadeInDuration, float lastFadeoutDuration)
    {
        ArgumentNullException.ThrowIfNull(clipResName);
        var owner = Instance;
        if (!IsAlive(S.sAudioBackgroundSource))
        {
            S.sAudioBackgroundSource = owner.gameObject.AddComponent<AudioSource>();
            S.sAudioBackgroundSource.playOnAwake = false;
        }
        if (S.sAudioBackgroundSource!.isPlaying && S.sLastClipResName == clipResName) return;

        var old = S.sAudioBackgroundSource;
        Tween.Kill(old);
        Tween.To(() => old.volume, v => old.volume = v, 0f, lastFadeoutDuration, old).SetUpdate(true);
        Destroy(old, lastFadeoutDuration);

        S.sLastClipResName = clipResName;
        var music = owner.gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        S.sAudioBackgroundSource = music;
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
        if (!IsAlive(S.sAudioBackgroundSource) || !S.sAudioBackgroundSource!.isPlaying) return;
        S.sAudioBackgroundSource.Stop();
        S.sLastClipResName = "";
    }

    /// <summary>The current music source, or null.</summary>
    internal static AudioSource? BackgroundSource => IsAlive(S.sAudioBackgroundSource) ? S.sAudioBackgroundSource : null;

    /// <summary>Every pooled effect source, in creation order.</summary>
    internal static IReadOnlyList<AudioSource> EffectSourcePool => S.sAudioEffectSourceBuffer;
}
