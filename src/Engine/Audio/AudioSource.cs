namespace Slowfire.Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> (re)starts the source's clip, <see cref="PlayOneShot"/> overlays further clips;
/// <see cref="isPlaying"/> is true while any of them plays (not while paused). Playback runs in real time times
/// <see cref="pitch"/>; disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // the voice the source's clip plays on, made with the source and played again each time (a copy of the
    // source gets its own)
    [NotCloned] private readonly AudioVoice mMain;
    private float mVolume = 1f, mPitch = 1f;
    private bool mMute;

    public AudioSource() => mMain = new AudioVoice(this);

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public float volume { get => mVolume; set { mVolume = Mathx.Clamp01(value); AudioSystem.Refresh(this); } }
    public float pitch { get => mPitch; set { mPitch = Math.Clamp(value, -3f, 3f); AudioSystem.Refresh(this); } }
    public bool mute { get => mMute; set { mMute = value; AudioSystem.Refresh(this); } }
    /// <summary>0 = 2D; kept for scene data, sounds are not positioned.</summary>
    public float spatialBlend { get; set; }

    // Read every frame by sound pools: a plain loop, no enumerator or closure.
    public bool isPlaying
    {
        get
        {
            var voices = AudioSystem.Voices;
            for (int i = 0; i < voices.Count; i++)
                if (voices[i].Source == this && !voices[i].Paused) return true;
            return false;
        }
    }

    /// <summary>Position in the source's clip, seconds.</summary>
    public float time
    {
        get => AudioSystem.Voices.Contains(mMain) ? mMain.Time : 0f;
        set
        {
            if (AudioSystem.Voices.Contains(mMain))
            {
                // A seek restarts the voice at the new point; a paused or still-waiting clip stays so.
                var (clip, delay, paused) = (mMain.Clip, mMain.Started ? 0f : mMain.Delay, mMain.Paused);
                AudioSystem.Stop(mMain);
                AudioSystem.Start(this, clip, 1f, false, delay, value, paused, reuse: mMain);
            }
        }
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        AudioSystem.Stop(mMain);
        if (clip is null || !isActiveAndEnabled) return;
        AudioSystem.Start(this, clip, 1f, false, delay, 0f, reuse: mMain);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        AudioSystem.Start(this, oneShot, volumeScale, true, 0f, 0f);
    }

    /// <summary>Stops the clip and all one-shots.</summary>
    public void Stop()
    {
        var voices = AudioSystem.Voices;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count && voices[i].Source == this) AudioSystem.Stop(voices[i]);
        // the main voice object is kept: playing again reuses it
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        var voices = AudioSystem.Voices;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == this) AudioSystem.SetPaused(voices[i], paused);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
