/*
 * Records scripted input through the engine, loads the file back and replays it, expecting the
 * same input readings in each frame. One recorder or player at a time sits as the engine's input
 * source, and the test announces each frame to it just before stepping the game loop. The other
 * tests feed hand-written text to the loader, to pin which files it refuses and how it ends a
 * recording that was cut short. The last one checks the text line that reports a level's result.
 */
using System.Numerics;
using Slowfire.Desktop.Autoplay;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests;

public sealed class AutoplayRecordingTests : EngineTestBase
{
    /// <summary>
    /// The name hides the File class inside this type, so the tests write System.IO.File in full.
    /// </summary>
    private string File(string name) => Path.Combine(DataDir, name);

    private static InputRecording Header() => new()
    {
        Seed = 42,
        StartUtc = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc),
        Args = ["--scene", "Startup", "--lang", "English"],
        DeviceId = new string('a', 32),
    };

    /// <summary>What the engine's input reports in one frame.</summary>
    private static (Vector3 Pos, bool Down, bool Pressed, bool Released, bool Key, Vector2 Scroll) Seen() =>
        (Engine.Input.mousePosition, Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButtonUp(0), Engine.Input.GetKey(KeyCode.Escape), Engine.Input.mouseScrollDelta);

    [Fact]
    public void RecordedInput_ReplaysFrameForFrame_ThroughTheEnginesInput()
    {
        // The recorder wraps the simulator and takes its place as the engine's source, so the
        // script still drives the simulator while the engine reads through the recorder.
        var sim = new InputSimulator();
        var path = File("run.rec");
        var recorder = new InputRecorder(path, Header(), sim);
        Engine.Input.Source = recorder;
        var script = new Action[]
        {
            () => sim.MoveTo(270.25f, 300.5f),
            () => sim.Press(),
            () => { },
            () => sim.MoveTo(330.125f, 310f),
            () => sim.KeyDown(KeyCode.Escape).Scroll(new Vector2(0, 2)),
            () => sim.Release().KeyUp(KeyCode.Escape),
            () => { },
        };
        // Replay must return these floats exactly, so the steps vary and the file has to keep full
        // precision.
        float[] frameTimes = [1f / 60f, 1f / 60f, 0.02f, 0.02f, 1f / 60f, 0.033f, 1f / 60f];
        var seen = new List<(Vector3, bool, bool, bool, bool, Vector2)>();
        for (int i = 0; i < script.Length; i++)
        {
            script[i]();
            // The number is that of the frame about to run, hence the + 1 and the call before
            // Step. The width alternates between 540 and 541, so size changes must be recorded
            // too.
            recorder.NoteFrame(Time.frameCount + 1, frameTimes[i], 540 + i % 2, 960);
            GameLoop.Step(frameTimes[i]);
            seen.Add(Seen());
        }
        recorder.Dispose();

        var rec = InputRecording.Load(path);
        Assert.Equal((42, "English", 7), (rec.Seed, rec.Args[^1], rec.LastFrame));
        Assert.Equal(new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc), rec.StartUtc);

        // Starts the frame count afresh, so that the player is asked for the same frames 1 to 7
        // that were recorded.
        EngineRuntime.ResetForTests(DataDir);
        var player = new InputPlayer(rec, 1f / 60f);
        Engine.Input.Source = player;
        for (int i = 0; i < script.Length; i++)
        {
            // Checked before each frame: the player may only report its end after the seventh.
            Assert.False(player.Finished);
            float dt = player.BeginFrame(Time.frameCount + 1);
            Assert.Equal(frameTimes[i], dt);
            Assert.Equal((540 + i % 2, 960), (Screen.width, Screen.height));
            GameLoop.Step(dt);
            Assert.Equal(seen[i], Seen());
        }
        Assert.True(player.Finished);
    }

    /// <summary>
    /// The refused files are, in order: no text, a foreign header, an unknown version, frame 3
    /// after frame 5, an unknown key name and a negative frame time. The message must name the line
    /// or the version.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"recording\":\"something else\",\"version\":1}", "line 1")]
    [InlineData("{\"recording\":\"Slowfire input recording\",\"version\":9,\"seed\":1,\"startUtc\":\"2026-01-01T00:00:00Z\",\"args\":[]}", "version 9")]
    [InlineData("{\"recording\":\"Slowfire input recording\",\"version\":1,\"seed\":1,\"startUtc\":\"2026-01-01T00:00:00Z\",\"args\":[]}\n{\"f\":5,\"x\":1,\"y\":2,\"b\":1}\n{\"f\":3,\"x\":1,\"y\":2,\"b\":0}", "line 3")]
    [InlineData("{\"recording\":\"Slowfire input recording\",\"version\":1,\"seed\":1,\"startUtc\":\"2026-01-01T00:00:00Z\",\"args\":[]}\n{\"f\":2,\"x\":1,\"y\":2,\"b\":1,\"k\":[\"NoSuchKey\"]}", "line 2")]
    [InlineData("{\"recording\":\"Slowfire input recording\",\"version\":1,\"seed\":1,\"startUtc\":\"2026-01-01T00:00:00Z\",\"args\":[]}\n{\"f\":2,\"dt\":-1}", "line 2")]
    public void Load_RefusesWhatIsNotARecording_SayingWhere(string text, string mentions)
    {
        var path = File("bad.rec");
        System.IO.File.WriteAllText(path, text);
        var e = Assert.Throws<FormatException>(() => InputRecording.Load(path));
        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_ARecordingCutOffByACrash_ReplaysUpToItsLastLine()
    {
        // No end line is written, so EndFrame stays null and LastFrame comes from the last input
        // line, 40, although frames 2 to 39 have no line.
        var path = File("cut.rec");
        System.IO.File.WriteAllText(path, Header().HeaderJson().ToJson() + "\n{\"f\":1,\"dt\":0.016666668,\"w\":540,\"h\":960}\n{\"f\":40,\"x\":3,\"y\":4,\"b\":1}\n");
        var rec = InputRecording.Load(path);
        Assert.Null(rec.EndFrame);
        Assert.Equal(40, rec.LastFrame);
    }

    [Fact]
    public void LevelLine_ReadsBackWhatItWrites()
    {
        // The line keeps one decimal, so 301.25 is written as 301.3 and the comparison has to
        // adjust that field. The "[x] " prefix shows that the text is found inside a longer log
        // line, and a count that is no number gives null instead of an exception.
        var r = new LevelResult(17, false, 12, 301.25, 1800, 4, 1);
        Assert.Equal("autoplay level 17: lost, attempts 12, game time 301.3 s, real time 1800.0 s, kills 4, continues 1", r.Line);
        Assert.Equal(r with { GameSeconds = 301.3 }, LevelResult.Parse("[x] " + r.Line));
        Assert.Null(LevelResult.Parse("autoplay level 3: won, attempts many"));
    }
}
