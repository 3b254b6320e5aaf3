/*
 * Tests effects and background music through SampleSound2D, which works with sound keys, and
 * Sound2D, which works with clip paths and numeric ids. The constructor registers a loader that
 * makes clips of known length and answers key lookups from Rows, so timings do not depend on
 * shipped audio. Tests then advance time with Frames and inspect sources, tracked ids and the
 * stored mute flag. xUnit builds a new instance per test, so this setup runs before each one.
 */
using Slowfire.Audio;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.Audio;

public sealed class Sound2DTests : GameTest
{
    // Clip lengths by resource path; the sound table's rows by key.
    private static readonly Dictionary<string, float> Lengths = new() { ["Sounds/short"] = 0.5f, ["Sounds/long"] = 4f, ["Sounds/music_a"] = 10f, ["Sounds/music_b"] = 10f };
    /// <summary>
    /// Both music rows have Loop false, yet the cross-fade test expects a looping source:
    /// background playback does not follow the row's flag.
    /// </summary>
    private static readonly Dictionary<string, (string Clip, bool Loop, float Delay, float Volume)> Rows = new()
    {
        ["1002"] = ("Sounds/short", false, 0f, 0.8f),
        ["4004"] = ("Sounds/long", false, 0f, 1f),
        ["4007"] = ("Sounds/short", false, 0.5f, 0.6f),
        ["9001"] = ("Sounds/music_a", false, 0f, 0.7f),
        ["9002"] = ("Sounds/music_b", false, 0f, 0.5f),
    };

    public Sound2DTests()
    {
        Resources.RegisterLoader<AudioClip>(full =>
        {
            // Keeps just the file name of the full path, so the lookup in Lengths works wherever
            // the resource root lies.
            string path = "Sounds/" + Path.GetFileName(full);
            // At 1000 samples a second, 0.5 s becomes 500 samples. A name not in Lengths yields
            // null, as for a missing file.
            return Lengths.TryGetValue(path, out float len) ? AudioClip.Create(path, (long)(len * 1000), 1, 1000) : null;
        });
        // The indexer throws for a key not in Rows, so tests have to use the keys listed there.
        SampleSound2D.OnKey2Audio = (string key, out string clip, out bool loop, out float delay, out float volume) =>
            (clip, loop, delay, volume) = Rows[key];
        SampleSound2D.OnKey2AudioNoParam = (string key, out string clip) => clip = Rows[key].Clip;
        new GameObject("app").AddComponent<Sound2D>();
    }

    [Fact]
    public void PlayEffect_IdsCountFromOneAcrossKeys_WithRowParameters()
    {
        SampleSound2D.PlayEffect("1002");
        SampleSound2D.PlayEffect("4004");
        // The explicit loop and volume win over the row, which says false and 0.8.
        SampleSound2D.PlayEffect("1002", true, 0f, 0.3f);

        // Ids come from one counter for all keys, so the three calls get 1, 2 and 3. A key tracks
        // its latest id, which is why "1002" gives 3 and no longer 1.
        Assert.Equal(3, SampleSound2D.TrackedId("1002"));
        Assert.Equal(2, SampleSound2D.TrackedId("4004"));
        var first = Sound2D.EffectSourcePool[0];
        Assert.Equal(("short", false, 0.8f), (first.clip!.name.Split('/')[^1], first.loop, first.volume));
        var third = SampleSound2D.QueryEffect("1002")!;
        Assert.Equal((true, 0.3f), (third.loop, third.volume));
        Assert.NotNull(Sound2D._instance!.GetComponent<AudioListener>());
    }

    [Fact]
    public void StopEffect_KeyPlayedTwice_StopsOnlyTheLatest()
    {
        SampleSound2D.PlayEffect("4004");
        // Taken by id before the second call, because afterwards the key leads to id 2 only.
        var older = Sound2D.QueryEffect(1)!;
        SampleSound2D.PlayEffect("4004");
        SampleSound2D.StopEffect("4004");

        Assert.True(older.isPlaying);
        // Holds both when id 2 is already forgotten (null) and when its source is still there but
        // stopped.
        Assert.False(Sound2D.QueryEffect(2) is { isPlaying: true });
        Assert.False(SampleSound2D.IsEffectPlaying("4004"));
        Assert.Null(SampleSound2D.TrackedId("4004"));
    }

    [Fact]
    public void IsEffectPlaying_FalseOnceEnded_IdDroppedNextFrame()
    {
        SampleSound2D.PlayEffect("1002");
        // 8 frames make 0.4 s of a 0.5 s clip; the range below allows one frame either way.
        Frames(8, 0.05f);
        Assert.True(SampleSound2D.IsEffectPlaying("1002"));
        Assert.InRange(SampleSound2D.GetEffectTime("1002"), 0.35f, 0.45f);
        // Now 0.55 s have passed: the clip has ended and a further frame has let id 1 be dropped.
        Frames(3, 0.05f);
        Assert.False(SampleSound2D.IsEffectPlaying("1002"));
        Assert.Null(Sound2D.QueryEffect(1));
        Assert.Equal(0f, SampleSound2D.GetEffectTime("1002"));
    }

    [Fact]
    public void Pool_GrowsToSimultaneousEffects_ThenReusesFirstIdle()
    {
        for (int i = 0; i < 3; i++) SampleSound2D.PlayEffect("1002");
        Assert.Equal(3, Sound2D.EffectSourcePool.Count);
        // 0.75 s is enough for all three 0.5 s clips to end and leave their sources idle.
        Frames(15, 0.05f);
        SampleSound2D.PlayEffect("4004");
        Assert.Equal(3, Sound2D.EffectSourcePool.Count);
        // The fourth sound gets id 4, although it plays on the source that id 1 used.
        Assert.Same(Sound2D.EffectSourcePool[0], Sound2D.QueryEffect(4));
    }

    [Fact]
    public void ReusedSource_IsNotReachableThroughTheEndedSoundsId()
    {
        SampleSound2D.PlayEffect("1002");
        Frames(10, 0.05f); // ended at the end of the last frame; its id is not forgotten yet
        // This takes the idle source of id 1 while that id is still known. Stopping id 1 must
        // therefore not silence the new sound.
        int next = Sound2D.PlayEffect("Sounds/long");
        Assert.False(Sound2D.IsEffectPlaying(1));
        Sound2D.StopEffect(1);
        Assert.True(Sound2D.IsEffectPlaying(next));
    }

    [Fact]
    public void PlayEffect_Delay_StartsLaterOnRealTime()
    {
        // Tells the two clocks apart: 12 frames are 0.6 s of real time, past the 0.5 s delay, but
        // only 0.06 s of scaled time.
        Time.timeScale = 0.1f;
        SampleSound2D.PlayEffect("4007");
        Frames(8, 0.05f);
        Assert.Equal(0f, SampleSound2D.GetEffectTime("4007"));
        Frames(4, 0.05f);
        Assert.True(SampleSound2D.GetEffectTime("4007") > 0f);
    }

    [Fact]
    public void EffectMute_SilencesPlayingSounds_PersistsAndAppliesToNewOnes()
    {
        SampleSound2D.PlayEffect("4004");
        SampleSound2D.IsSoundEffectMute = true;
        Assert.True(SampleSound2D.QueryEffect("4004")!.mute);
        Assert.Equal(1, Prefs.GetInt("IsSoundEffectMute"));
        SampleSound2D.PlayEffect("1002");
        Assert.True(SampleSound2D.QueryEffect("1002")!.mute);

        // The flag has to be saved before the reset, since the new Sound2D takes its mute state
        // from the stored preferences.
        Prefs.Save();
        EngineRuntime.ResetForTests(DataDir); // the next run reads the stored value
        new GameObject("app").AddComponent<Sound2D>();
        Assert.True(Sound2D.IsSoundEffectMute);
        Assert.False(Sound2D.IsBackgroundMute);
    }

    [Fact]
    public void MissingResolver_LogsErrorAndPlaysNothing_KeyStillEntered()
    {
        SampleSound2D.OnKey2Audio = null;
        using var log = Log.BeginCapture();
        SampleSound2D.PlayEffect("4004");
        SampleSound2D.PlayBackground("9001", 1f, 1f);
        // One error for the effect and one for the music; the text says that a proxy from key to
        // audio information must be made.
        Assert.Equal(["必须做一个Key转audio信息的代理！", "必须做一个Key转audio信息的代理！"], log.Messages(LogLevel.Error));
        // Real ids start at 1, so 0 stands for a sound that did not start.
        Assert.Equal(0, SampleSound2D.TrackedId("4004"));
        Assert.Empty(Sound2D.EffectSourcePool);
    }

    [Fact]
    public void PlayBackground_CrossFadesOnUnscaledTime_SameTrackChangesNothing()
    {
        Time.timeScale = 0f;
        SampleSound2D.PlayBackground("9001", 1f, 0.5f);
        var a = Sound2D.BackgroundSource!;
        // 0.5 s into a 1 s fade towards the row's 0.7 gives about 0.35.
        Frames(5, 0.1f);
        Assert.InRange(a.volume, 0.1f, 0.6f); // half-way through the fade-in, though time stands still
        Frames(6, 0.1f);
        Assert.Equal(0.7f, a.volume, 3);
        Assert.True(a.loop);

        // Serves as a marker: a restarted track or a new fade would move the volume away from 0.2
        // in the next three frames.
        a.volume = 0.2f;
        SampleSound2D.PlayBackground("9001", 1f, 0.5f);
        Assert.Same(a, Sound2D.BackgroundSource);
        Frames(3, 0.1f);
        Assert.Equal(0.2f, a.volume);

        Time.timeScale = 1f;
        SampleSound2D.PlayBackground("9002", 1f, 0.5f);
        var b = Sound2D.BackgroundSource!;
        Assert.NotSame(a, b);
        // 0.6 s outlasts the 0.5 s fade-out, at whose end the old source is destroyed.
        Frames(6, 0.1f);
        Assert.False(EngineObject.IsAlive(a));
        Assert.True(b.isPlaying);

        SampleSound2D.IsBackgroundMute = true;
        Assert.True(b.mute);
        SampleSound2D.StopBackground();
        Assert.False(b.isPlaying);
        // Once stopped, the same key counts as a new track and gets a new source, which takes over
        // the mute setting.
        SampleSound2D.PlayBackground("9002", 0f, 0f);
        Assert.NotSame(b, Sound2D.BackgroundSource);
        Assert.True(Sound2D.BackgroundSource!.mute);
    }

    [Fact]
    public void StopAllEffect_StopsEverySoundAndForgetsKeys()
    {
        SampleSound2D.PlayEffect("4004");
        SampleSound2D.PlayEffect("1002");
        SampleSound2D.StopAllEffect();
        Assert.All(Sound2D.EffectSourcePool, s => Assert.False(s.isPlaying));
        Assert.Null(SampleSound2D.TrackedId("4004"));
    }
}
