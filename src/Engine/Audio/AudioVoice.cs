namespace Slowfire.Engine;

/// <summary>One playing instance of a clip on a source (the source's own clip, or a one-shot).</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source) => Source = source;

    /// <summary>Readies the voice to play <paramref name="clip"/> from the start (a source plays its clip again on the same voice).</summary>
    internal void Reset(AudioClip clip, float volumeScale, bool oneShot)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
        Time = Delay = 0f;
        Paused = Started = false;
        HostData = null;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; private set; } = null!;
    public bool IsOneShot { get; private set; }
    public float VolumeScale { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    /// <summary>Real seconds before it starts (PlayDelayed).</summary>
    public float Delay { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Started { get; internal set; }
    internal int StartFrame;

    public bool Loop => !IsOneShot && Source.loop;
    public float Pitch => Source.pitch;
    /// <summary>Volume as heard (source volume × one-shot scale, 0 when muted), before the listener's volume.</summary>
    public float Volume => Source.mute ? 0f : Math.Clamp(Source.volume * VolumeScale, 0f, 1f);

    /// <summary>The audio backend's playing sound; the engine never reads it.</summary>
    public object? HostData { get; set; }
}
