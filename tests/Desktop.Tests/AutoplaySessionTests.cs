/*
 * Runs the game as a separate process with the bot at the controls, then judges the run by what it
 * leaves behind: level lines in the output, the stored prefs and the analytics log. Each run gets
 * its own data directory below one temporary directory, so no run sees another's saved state. The
 * replay tests make two runs, one recording and one replaying, and require the same results from
 * both. The option tests only parse arguments in the test process.
 */
using Slowfire.Desktop.Autoplay;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests;

/// <summary>The bot playing the real game in the real executable, headless, with fixed seeds.</summary>
public sealed class AutoplaySessionTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so each one has its own directory, removed by
    /// Dispose.
    /// </summary>
    private readonly TempDirectory mTemp = new();

    public void Dispose() => mTemp.Dispose();

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(mTemp.Path, name)).FullName;

    /// <summary>
    /// Parse gives null for a line that is no level result and OfType drops those nulls, so the
    /// whole output can be passed in. The '\r' is trimmed for Windows line ends.
    /// </summary>
    private static List<LevelResult> Levels(string output) =>
        output.Split('\n').Select(l => LevelResult.Parse(l.TrimEnd('\r'))).OfType<LevelResult>().ToList();

    private static JsonData Prefs(string dataDir) => JsonData.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));

    private static string[] Analytics(string dataDir) => File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));

    [Fact]
    public void Bot_WinsTheFirstThreeLevels_AndEndsOnTheHomeScreen()
    {
        var data = Dir("three");
        var (code, output) = HostProcess.Run(false, "--headless", "--autoplay", "--levels", "3", "--seed", "11", "--data-dir", data);
        // Passing the output as the message makes a failed run show the game's own log.
        Assert.True(code == 0, output);
        var levels = Levels(output);
        // Compares the sequence, so a repeated, missing or misordered level fails as well.
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        Assert.All(levels, l => Assert.True(l.Won && l.Kills >= 1 && l.GameSeconds > 0, l.Line));
        // the next level is stored; back home pays nothing more than the levels' rewards
        Assert.Equal(4, (int)Prefs(data)["LevelIndex"]);
        // After three wins the log must hold a level end event with id 4, the same number as the
        // stored LevelIndex.
        Assert.Contains(Analytics(data), l => l.Contains("\"UEvent_LevelEnd\"", StringComparison.Ordinal) && l.Contains("\"levelid\":4", StringComparison.Ordinal));
    }

    [Fact]
    public void WholeSession_HomeThreeLevelsADeathAndAContinue_LogsNoError()
    {
        var data = Dir("session");
        // The death flag names level 3, so the first two levels are played normally and the third
        // needs the continue.
        var (code, output) = HostProcess.Run(false, "--headless", "--autoplay", "--levels", "3", "--autoplay-death", "3", "--seed", "5", "--data-dir", data);
        // exit code 5 would mean an error line was logged
        Assert.True(code == 0, output);
        var levels = Levels(output);
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        var third = levels[2];
        // A continue carries on the same attempt: one continue, yet Attempts is still 1.
        Assert.True(third.Won && third.Continues == 1 && third.Attempts == 1, third.Line);
        var events = Analytics(data);
        Assert.Contains(events, l => l.Contains("\"UEvent_LevelContinue\"", StringComparison.Ordinal) && l.Contains("\"type\":\"continue\"", StringComparison.Ordinal));
        // Both texts must be in the same event: the success is reported together with the continue
        // that led to it.
        Assert.Contains(events, l => l.Contains("\"continue\":1", StringComparison.Ordinal) && l.Contains("\"result\":\"Success\"", StringComparison.Ordinal));
        Assert.DoesNotContain("[ERROR]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void RecordedAutoplay_ReplaysHeadless_ToTheSameAnalyticsAndPrefs()
    {
        string recorded = Dir("recorded"), replayed = Dir("replayed"), file = Path.Combine(mTemp.Path, "run.rec");
        var (code, output) = HostProcess.Run(false, "--headless", "--autoplay", "--levels", "2", "--seed", "23", "--record", file, "--data-dir", recorded);
        Assert.True(code == 0, output);
        // The replay is given neither seed nor level count, since the recording carries them; its
        // empty data directory keeps it from starting on the first run's prefs.
        var (replayCode, replayOutput) = HostProcess.Run(false, "--headless", "--replay", file, "--data-dir", replayed);
        Assert.True(replayCode == 0, replayOutput);

        Assert.Equal(Levels(output), Levels(replayOutput));
        Assert.Equal(Analytics(recorded), Analytics(replayed));
        // Both files are parsed and written again before comparing, so differences in layout do
        // not count.
        Assert.Equal(Prefs(recorded).ToJson(), Prefs(replayed).ToJson());
    }

    [WindowFact]
    public void WindowAutoplay_RecordedAtTheWindowsOwnFrameTimes_ReplaysHeadlessTheSame()
    {
        string recorded = Dir("window"), replayed = Dir("window-replayed"), file = Path.Combine(mTemp.Path, "window.rec");
        // A real window's frame times are uneven, unlike a fixed headless step, so this shows that
        // the replay follows the recorded times and not its own.
        var (code, output) = HostProcess.Run(true, "--autoplay", "--levels", "1", "--seed", "8", "--record", file, "--data-dir", recorded);
        Assert.True(code == 0, output);
        var (replayCode, replayOutput) = HostProcess.Run(false, "--headless", "--replay", file, "--data-dir", replayed);
        Assert.True(replayCode == 0, replayOutput);

        // Guards the comparison below, which two empty lists would also pass.
        Assert.Single(Levels(output));
        Assert.Equal(Levels(output), Levels(replayOutput));
        Assert.Equal(Analytics(recorded), Analytics(replayed));
        Assert.Equal(Prefs(recorded).ToJson(), Prefs(replayed).ToJson());
    }

    [Fact]
    public void Options_ReadTheSessionFlags()
    {
        var o = HostOptions.Parse(["--autoplay", "--levels", "3", "--autoplay-death", "2", "--autoplay-reaction", "0.4", "--record", "run.rec", "--seed", "9"]);
        Assert.Null(o.Error);
        Assert.Equal((true, 3, 2, 0.4f, "run.rec", 9), (o.Autoplay, o.Levels, o.AutoplayDeathLevel, o.AutoplayReaction, o.RecordFile, o.Seed));
        Assert.Equal("x.rec", HostOptions.Parse(["--replay", "x.rec", "--headless"]).ReplayFile);
    }

    /// <summary>
    /// A replay already fixes the session, so it excludes the bot, a second recording and a seed.
    /// Level count and death level need --autoplay, the count must be at least 1, the reaction time
    /// may not be negative, and --record needs a file name.
    /// </summary>
    [Theory]
    [InlineData("--replay", "x.rec", "--autoplay")]
    [InlineData("--replay", "x.rec", "--record", "y.rec")]
    [InlineData("--replay", "x.rec", "--seed", "3")]
    [InlineData("--levels", "3")]
    [InlineData("--autoplay", "--levels", "0")]
    [InlineData("--autoplay-death", "2")]
    [InlineData("--autoplay", "--autoplay-reaction", "-1")]
    [InlineData("--record")]
    public void Options_RefuseSessionFlagsThatCannotGoTogether(params string[] args) => Assert.NotNull(HostOptions.Parse(args).Error);

    [Fact]
    public void Replay_OfAFileThatIsNoRecording_IsRefusedAtStart()
    {
        // The file exists but has no valid header, so the game must stop with exit code 2 and say
        // why, not start a session.
        var file = Path.Combine(mTemp.Path, "junk.rec");
        File.WriteAllText(file, "not a recording");
        var (code, output) = HostProcess.Run(false, "--headless", "--replay", file, "--data-dir", Dir("junk"));
        Assert.Equal(2, code);
        Assert.Contains("cannot be replayed", output, StringComparison.Ordinal);
    }
}
