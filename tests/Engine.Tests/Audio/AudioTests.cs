/*
 * Tests audio at two levels: reading length and format from WAV and Ogg bytes, and the playback
 * clock and voice control of AudioSource. Wav makes silent files in memory, Clip saves one and
 * loads it, and Source puts it on a speaker that waits for Play. Frames moves time on, so play
 * positions follow from frame counts. Where the engine's orders to the sound device matter,
 * CountingBackend replaces the backend and the tests compare its log.
 */
using System.Buffers.Binary;
using System.Text;

namespace Slowfire.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    /// <summary>Counts what the engine asks of a backend.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        /// <summary>
        /// Kept in call order, since tests compare whole sequences as well as single entries.
        /// </summary>
        public readonly List<string> Calls = new();
        public string Name => "counting";
        public void Start(AudioVoice v) => Calls.Add("start " + v.Clip.name);
        public void Stop(AudioVoice v) => Calls.Add("stop " + v.Clip.name);
        public void Pause(AudioVoice v) => Calls.Add("pause " + v.Clip.name);
        public void Resume(AudioVoice v) => Calls.Add("resume " + v.Clip.name);
        /// <summary>
        /// Logs the voice's resulting volume rather than the source's setting, so a muted source
        /// shows up as 0.
        /// </summary>
        public void Refresh(AudioVoice v) => Calls.Add($"volume {v.Volume:0.##}");
        public void SetMasterVolume(float volume) => Calls.Add($"master {volume:0.##}");
        /// <summary>
        /// Left out of the log so that the exact call lists don't depend on how many frames ran.
        /// </summary>
        public void Update() { }
    }

    /// <summary>
    /// Writes a PCM header followed by zeroed samples. The RIFF size leaves out its own 8-byte
    /// header: 4 for WAVE, 24 for the fmt chunk and 8 for the data header make 36, plus the
    /// samples. For 8000 mono 16-bit frames, block is 2 and data 16000, so the size is 16036.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk = false)
    {
        int block = channels * bits / 8, data = frames * block;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data + (extraChunk ? 12 : 0)); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        // The chunk declares 3 bytes but takes 4, because RIFF pads odd chunks to an even length.
        // With the 8-byte header that is the 12 added above; a reader that misses the pad byte
        // won't find the data chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// Mono 16-bit at 8000 Hz, so the frame count is simply 8000 times the seconds. The file name
    /// also becomes the clip name seen in the backend log.
    /// </summary>
    private AudioClip Clip(string name, float seconds)
    {
        var file = Path.Combine(DataDir, name + ".wav");
        File.WriteAllBytes(file, Wav(8000, 1, 16, (int)(8000 * seconds)));
        return AudioClip.LoadFromFile(file)!;
    }

    /// <summary>
    /// AddComponent enables the source at once, while it has no clip yet. The clip is assigned only
    /// after playOnAwake is off, so playback waits for the test.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// The expected seconds are frames divided by rate, for example 11025 / 22050 = 0.5; channels
    /// and bits must not change them.
    /// </summary>
    [Theory]
    [InlineData(44100, 2, 16, 44100, false, 1f)]
    [InlineData(22050, 1, 8, 11025, true, 0.5f)]
    [InlineData(32000, 1, 16, 8000, false, 0.25f)]
    public void Wav_Header_GivesLengthAndFormat(int rate, int channels, int bits, int frames, bool extraChunk, float seconds)
    {
        var info = AudioClip.ReadWav(Wav(rate, channels, bits, frames, extraChunk));
        Assert.Equal((channels, rate, (long)frames), info);
        var file = Path.Combine(DataDir, "c.wav");
        File.WriteAllBytes(file, Wav(rate, channels, bits, frames, extraChunk));
        Assert.Equal(seconds, AudioClip.LoadFromFile(file)!.length, 4);
    }

    [Fact]
    public void Ogg_Header_GivesRateChannelsAndLengthFromLastGranule()
    {
        // One Ogg page: a 27-byte header, a segment table with one entry, and a 30-byte Vorbis
        // identification packet starting at byte 28. In that packet the channel count is at offset
        // 11 and the sample rate at offset 12.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1; first[27] = 30;
        first[28] = 1; "vorbis"u8.CopyTo(first.AsSpan(29));
        first[28 + 11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), 48000);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        // The granule position sits at byte 6 of a page header and counts samples, so 96000 at
        // 48000 Hz is 2 s. The 100 filler bytes before this page mean it has to be searched for.
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), 96000);
        Assert.Equal((2, 48000, 96000L), AudioClip.ReadOgg(first.Concat(new byte[100]).Concat(last).ToArray()));
        Assert.Null(AudioClip.ReadOgg(Encoding.ASCII.GetBytes("not a sound file at all, just text padding it out...........")));
    }

    [Fact]
    public void Resources_LoadAudioClip_ReadsTheShippedWav()
    {
        var clip = Resources.Load<AudioClip>("Sounds/click");
        Assert.NotNull(clip);
        Assert.InRange(clip!.length, 0.01f, 2f);
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/click"));
    }

    [Fact]
    public void LoadFromFile_MissingOrNotASound_GivesNull()
    {
        Assert.Null(AudioClip.LoadFromFile(Path.Combine(DataDir, "missing.wav")));
        var junk = Path.Combine(DataDir, "junk.wav");
        // Starts with the right four letters, so the reader gets past the first check and must
        // still return null instead of throwing.
        File.WriteAllText(junk, "RIFF but nothing else");
        Assert.Null(AudioClip.LoadFromFile(junk));
    }

    [Fact]
    public void OneShotSource_StopsPlayingWhenClipPlayedOut_InRealTimeEvenInSlowMotion()
    {
        var s = Source(Clip("shot", 0.5f));
        Time.timeScale = 0.1f;
        s.Play();
        Assert.True(s.isPlaying);
        // 29 frames are 0.483 s, just inside the 0.5 s clip, and two more bring it to 0.517 s. On
        // scaled time only about 0.05 s would have passed and the source would still be playing.
        Frames(29, 1f / 60f);
        Assert.True(s.isPlaying);
        Assert.Equal(29f / 60f, s.time, 3);
        Frames(2, 1f / 60f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void LoopingSource_WrapsAround_AndPitchSpeedsItUp()
    {
        var s = Source(Clip("loop", 0.5f), loop: true);
        s.pitch = 2f;
        s.Play();
        Frames(30);
        Assert.True(s.isPlaying);
        Assert.Equal(0.0f, s.time, 3); // 30 frames × 2 = 1 s = two rounds
    }

    [Fact]
    public void PlayDelayed_PauseAndListenerPause_HoldTime_OneShotsKeepSourcePlaying()
    {
        var backend = new CountingBackend();
        AudioSystem.Backend = backend;
        var s = Source(Clip("music", 1f));
        // 0.25 s is 15 frames, so the backend must hear nothing after 10 and have its start after
        // 16.
        s.PlayDelayed(0.25f);
        Frames(10);
        Assert.DoesNotContain("start music", backend.Calls);
        Frames(6);
        Assert.Contains("start music", backend.Calls);
        Frames(6);
        float t = s.time;
        s.Pause();
        Frames(30);
        Assert.Equal(t, s.time);
        Assert.False(s.isPlaying);
        s.UnPause();
        AudioListener.pause = true;
        Frames(30);
        Assert.Equal(t, s.time);
        AudioListener.pause = false;
        s.PlayOneShot(Clip("click", 0.1f), 0.5f);
        // Stop ends the one-shot as well as the main clip. The one-shot played next, on a stopped
        // source, makes isPlaying true until its 0.1 s, six frames, are over.
        s.Stop();
        Assert.False(s.isPlaying);
        s.PlayOneShot(Clip("click2", 0.1f));
        Assert.True(s.isPlaying);
        Frames(8);
        Assert.False(s.isPlaying);
        // The first pause and resume come from the source, the second pair from the listener.
        // Filtering by name drops the one-shots' calls, and Take leaves out what follows, such as
        // the stop.
        Assert.Equal(new[] { "start music", "pause music", "resume music", "pause music", "resume music" }, backend.Calls.Where(c => c.EndsWith("music")).Take(5));
    }

    [Fact]
    public void Seek_OfPausedOrWaitingClip_MovesTimeWithoutStartingIt()
    {
        var paused = Source(Clip("paused", 2f));
        paused.Play();
        Frames(5);
        paused.Pause();
        paused.time = 1f;
        Frames(5);
        Assert.False(paused.isPlaying);
        Assert.Equal(1f, paused.time, 3);

        var waiting = Source(Clip("waiting", 2f));
        // The delay lasts 60 frames. Ten have passed at the check below, and 70 by the end, so the
        // clip then plays on from the sought 0.5 s.
        waiting.PlayDelayed(1f);
        Frames(5);
        waiting.time = 0.5f;
        Frames(5);
        Assert.Equal(0.5f, waiting.time, 3); // still in its delay
        Frames(60);
        Assert.True(waiting.time > 0.5f);
    }

    [Fact]
    public void Volume_MuteAndMaster_ReachTheBackend_DisablingStops()
    {
        var backend = new CountingBackend();
        AudioSystem.Backend = backend;
        var s = Source(Clip("bed", 5f), loop: true);
        s.Play();
        s.volume = 0.4f;
        s.mute = true;
        AudioListener.volume = 0.7f;
        // No frame runs in between, so each setter must reach the backend at once. The master
        // volume arrives before the first start.
        Assert.Equal(new[] { "master 1", "start bed", "volume 0.4", "volume 0", "master 0.7" }, backend.Calls);
        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Equal("stop bed", backend.Calls[^1]);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        var go = new GameObject("auto");
        // Switched off first so that the clip can be assigned before the source is enabled.
        // playOnAwake is left at its default, which must therefore be on.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip("theme", 2f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
    }
}
