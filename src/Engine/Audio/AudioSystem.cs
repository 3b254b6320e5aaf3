namespace Slowfire.Engine;

/// <summary>
/// The voices that play and their clock. Voices advance in unscaled (real) time times their pitch, so sounds keep
/// their speed in slow motion and while the game is paused by time scale; <see cref="AudioListener.pause"/> freezes
/// them. A non-looping voice ends when its clip has played out.
/// </summary>
public static class AudioSystem
{
    private sealed class State : IDisposable
    {
        public IAudioBackend sBackend = new HeadlessAudioBackend();
        public readonly List<AudioVoice> sVoices = new(32);

        // Voices still sounding are stopped on the backend that started them.
        public void Dispose()
        {
            foreach (var v in sVoices.ToArray())
                if (v.Started) Call(sStop, v);
            sVoices.Clear();
        }
    }

    private static State S => EngineRuntime.Slot<State>();

    // the backend calls, made with the class rather than at a voice's first start, stop or pause in play
    private static readonly Action<IAudioBackend, AudioVoice> sStart = static (b, v) => b.Start(v);
    private static readonly Action<IAudioBackend, AudioVoice> sStop = static (b, v) => b.Stop(v);
    private static readonly Action<IAudioBackend, AudioVoice> sPause = static (b, v) => b.Pause(v);
    private static readonly Action<IAudioBackend, AudioVoice> sResume = static (b, v) => b.Resume(v);
    private static readonly Action<IAudioBackend, AudioVoice> sRefresh = static (b, v) => b.Refresh(v);

    public static IAudioBackend Backend
    {
        get => S.sBackend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            S.sBackend = value;
            S.sBackend.SetMasterVolume(AudioListener.volume);
        }
    }

    internal static IReadOnlyList<AudioVoice> Voices => S.sVoices;

    /// <param name="reuse">An ended voice of the same source to play again instead of making a new one.</param>
    internal static AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float delay, float startTime, bool paused = false, AudioVoice? reuse = null)
    {
        var v = reuse is not null && reuse.Source == source && !S.sVoices.Contains(reuse) ? reuse : new AudioVoice(source);
        v.Reset(clip, volumeScale, oneShot);
        v.Delay = Math.Max(0, delay);
        v.Time = Math.Clamp(startTime, 0, clip.length);
        v.StartFrame = Time.frameCount;
        v.Paused = paused;
        S.sVoices.Add(v);
        if (v.Delay <= 0) Begin(v);
        return v;
    }

    private static void Begin(AudioVoice v)
    {
        v.Started = true;
        v.StartFrame = Time.frameCount;
        Call(sStart, v);
        if (AudioListener.pause || v.Paused) Call(sPause, v);
    }

    internal static void Stop(AudioVoice v)
    {
        if (!S.sVoices.Remove(v)) return;
        if (v.Started) Call(sStop, v);
    }

    internal static void SetPaused(AudioVoice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (!v.Started || AudioListener.pause) return;
        if (paused) Call(sPause, v);
        else Call(sResume, v);
    }

    internal static void ListenerPauseChanged(bool paused)
    {
        foreach (var v in S.sVoices)
            if (v.Started && !v.Paused)
            {
                if (paused) Call(sPause, v);
                else Call(sResume, v);
            }
    }

    internal static void Refresh(AudioSource source)
    {
        foreach (var v in S.sVoices)
            if (v.Source == source && v.Started) Call(sRefresh, v);
    }

    /// <summary>Advances every voice by this frame's real time; end of each frame.</summary>
    internal static void Tick()
    {
        float dt = Time.unscaledDeltaTime;
        if (!AudioListener.pause)
        {
            for (int i = S.sVoices.Count - 1; i >= 0; i--)
            {
                if (i >= S.sVoices.Count) continue;
                var v = S.sVoices[i];
                if (v.Paused) continue;
                if (!EngineObject.IsAlive(v.Source)) { Stop(v); continue; }
                if (!v.Started)
                {
                    v.Delay -= dt;
                    if (v.Delay <= 0) Begin(v);
                    continue;
                }
                if (v.StartFrame == Time.frameCount) continue; // started during this frame: its time starts now
                v.Time += dt * Math.Max(0f, v.Pitch);
                float len = v.Clip.length;
                if (v.Time < len) continue;
                if (v.Loop && len > 0) v.Time %= len;
                else { v.Time = len; Stop(v); }
            }
        }
        // called directly, not through Call: a method group would make a delegate every frame
        try { S.sBackend.Update(); }
        catch (Exception e) { Failed(e); }
    }

    /// <summary>One backend call with its failure logged; the calls are static lambdas, so no closure is made per call.</summary>
    private static void Call(Action<IAudioBackend, AudioVoice> call, AudioVoice v)
    {
        try { call(S.sBackend, v); }
        catch (Exception e) { Failed(e); }
    }

    private static void Failed(Exception e) => Log.Error($"Audio backend {S.sBackend.Name} failed: {e.Message}");
}
