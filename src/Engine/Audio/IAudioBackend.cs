namespace Slowfire.Engine;

/// <summary>
/// Plays the engine's voices on a sound device. The engine keeps the authoritative playing state (which voices play,
/// their position, when a clip has played out), so game logic is the same with or without a device; a backend only
/// makes it audible.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    /// <summary>Volume, pitch or mute of the voice changed.</summary>
    void Refresh(AudioVoice voice);
    void SetMasterVolume(float volume);
    /// <summary>Once per frame (streamed music is fed here).</summary>
    void Update();
}

/// <summary>No device: nothing is heard; the engine's bookkeeping alone tracks what plays.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public string Name => "headless";
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Refresh(AudioVoice voice) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
