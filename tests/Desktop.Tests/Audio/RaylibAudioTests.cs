using Slowfire.Desktop.Audio;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Audio;

public sealed class RaylibAudioTests : EngineTestBase
{
    private static AudioSource Speaker(AudioClip clip, bool loop)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// With a sound device the raylib backend plays overlapping one-shots (sound aliases) and a looped stream;
    /// without one it is not used, one line says so, and the engine's bookkeeping still ends the sounds on time.
    /// </summary>
    [Fact]
    public void Backend_PlaysThroughDevice_OrFallsBackWithOneLine()
    {
        var click = Resources.Load<AudioClip>("Sounds/click");
        var music = Resources.Load<AudioClip>("Sounds/music_loop");
        Assert.NotNull(click);
        Assert.NotNull(music);
        RaylibAudioBackend? backend;
        using (var log = Log.BeginCapture())
        {
            backend = RaylibAudioBackend.TryOpen();
            if (backend is null) Assert.Single(log.Messages(LogLevel.Info), m => m.Contains("no sound device", StringComparison.Ordinal));
        }
        try
        {
            if (backend is not null) AudioSystem.Backend = backend;
            var effects = Speaker(click!, false);
            for (int i = 0; i < 4; i++) effects.PlayOneShot(click);
            var bed = Speaker(music!, true);
            bed.Play();
            GameLoop.Step(1f / 60f);
            Assert.True(effects.isPlaying && bed.isPlaying);
            int frames = (int)MathF.Ceiling(click!.length * 60f) + 1;
            for (int i = 0; i < frames; i++) GameLoop.Step(1f / 60f);
            Assert.False(effects.isPlaying);
            Assert.True(bed.isPlaying);
            bed.Stop();
        }
        finally
        {
            AudioSystem.Backend = new HeadlessAudioBackend();
            backend?.Dispose();
        }
    }
}
