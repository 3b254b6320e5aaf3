/*
 * Turns the engine's audio voices into raylib playback, keeping per-clip data in the clip's
 * HostData and per-voice data in the voice's HostData. Start picks a music stream or a sound,
 * stores it on the voice and lists the voice in mPlaying; Stop undoes that, and Pause, Resume and
 * Refresh do nothing for a voice that holds no such data. Update has to run regularly while music
 * plays. Dispose stops the listed voices, unloads what the clips hold and closes the device last.
 */
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Audio;

/// <summary>
/// Plays voices on the sound device: effects as sounds (an alias per extra overlapping voice of one clip) and looping
/// voices as music streams. The engine decides when a voice ends; this only makes it heard.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public bool SoundValid;
        public readonly Stack<Sound> FreeAliases = new();
        /// <summary>
        /// True while a voice plays the loaded sound itself; further voices of the clip need an
        /// alias until Stop clears it.
        /// </summary>
        public bool BaseInUse;
    }

    private sealed class VoiceData
    {
        public Sound Sound;
        public bool IsAlias;
        public Music? Music;
    }

    private readonly List<ClipData> mClips = new();
    /// <summary>Voices holding a sound, alias or stream, so that closing frees every one of them.</summary>
    private readonly HashSet<AudioVoice> mPlaying = new();

    public string Name => "raylib";

    /// <summary>Opens the device; null (with one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("Audio: no sound device; sounds are tracked but not heard");
        return null;
    }

    /// <summary>
    /// Loads a clip on first use and caches the result in its HostData. A failed load is cached
    /// too, so it is warned about once and not retried; a clip without a file path gives null.
    /// </summary>
    private ClipData? Data(AudioClip clip)
    {
        if (clip.HostData is ClipData d) return d;
        if (clip.FilePath is null) return null;
        var s = Raylib.LoadSound(clip.FilePath);
        d = new ClipData { Sound = s, SoundValid = Raylib.IsSoundValid(s) };
        if (!d.SoundValid) Log.Warning($"Audio: {clip.name} could not be loaded for playing");
        clip.HostData = d;
        mClips.Add(d);
        return d;
    }

    public void Start(AudioVoice voice)
    {
        if (voice.Loop && voice.Clip.FilePath is { } file)
        {
            var music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(music)) { Log.Warning($"Audio: {voice.Clip.name} could not be streamed"); return; }
            music.Looping = true;
            voice.HostData = new VoiceData { Music = music };
            // Refresh reads the voice's HostData, so it comes after that is set, and before
            // playing so that the stream starts at the right volume and pitch.
            Refresh(voice);
            Raylib.PlayMusicStream(music);
            if (voice.Time > 0) Raylib.SeekMusicStream(music, voice.Time);
            mPlaying.Add(voice);
            return;
        }
        var d = Data(voice.Clip);
        if (d is null || !d.SoundValid) return;
        Sound s;
        bool alias;
        // With three overlapping voices, the first takes the base sound and the others get
        // aliases. When the second stops, its alias goes to FreeAliases and a fourth voice reuses
        // it.
        if (!d.BaseInUse) { s = d.Sound; d.BaseInUse = true; alias = false; }
        else { s = d.FreeAliases.Count > 0 ? d.FreeAliases.Pop() : Raylib.LoadSoundAlias(d.Sound); alias = true; }
        voice.HostData = new VoiceData { Sound = s, IsAlias = alias };
        mPlaying.Add(voice);
        Refresh(voice);
        Raylib.PlaySound(s);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.HostData is not VoiceData v) return;
        // Clearing this first makes a second Stop return early, so an alias is never pushed twice.
        voice.HostData = null;
        mPlaying.Remove(voice);
        if (v.Music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
            return;
        }
        Raylib.StopSound(v.Sound);
        if (voice.Clip.HostData is not ClipData d) return;
        if (v.IsAlias) d.FreeAliases.Push(v.Sound);
        else d.BaseInUse = false;
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.HostData is not VoiceData v) return;
        if (v.Music is { } m) Raylib.PauseMusicStream(m);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.HostData is not VoiceData v) return;
        if (v.Music is { } m) Raylib.ResumeMusicStream(m);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Refresh(AudioVoice voice)
    {
        if (voice.HostData is not VoiceData v) return;
        // Pitch is floored, so a voice at 0 or below plays at 0.05.
        float pitch = Math.Max(0.05f, voice.Pitch);
        if (v.Music is { } m) { Raylib.SetMusicVolume(m, voice.Volume); Raylib.SetMusicPitch(m, pitch); }
        else { Raylib.SetSoundVolume(v.Sound, voice.Volume); Raylib.SetSoundPitch(v.Sound, pitch); }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        // Raylib streams music in pieces, so each stream needs its buffers refilled here or it
        // runs dry.
        foreach (var voice in mPlaying)
            if (voice.HostData is VoiceData { Music: { } m }) Raylib.UpdateMusicStream(m);
    }

    /// <summary>
    /// Stop removes voices from mPlaying, hence the loop over a copy.
    /// </summary>
    public void Dispose()
    {
        // aliases share their sound's samples: every voice stops before any sound is unloaded
        foreach (var v in mPlaying.ToArray()) Stop(v);
        foreach (var d in mClips)
        {
            while (d.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(d.FreeAliases.Pop());
            if (d.SoundValid) Raylib.UnloadSound(d.Sound);
        }
        mClips.Clear();
        Raylib.CloseAudioDevice();
    }
}
