/*
 * Checks the event log that analytics writes as one JSON object per line: its contents, its
 * refusal of nameless events, its rotation by size and its behaviour when the file can't be
 * written. The tests read the files back from the test's data directory.
 */
namespace Slowfire.Engine.Tests.Analytics;

using Analytics = Slowfire.Engine.Analytics;

public sealed class AnalyticsTests : EngineTest
{
    private string[] Lines(string file = Analytics.FileName) => File.ReadAllLines(Path.Combine(DataDir, file));

    [Fact]
    public void CustomEvent_WritesOneLinePerEvent_ParametersInOrderWithTheirKinds()
    {
        Clock.Set(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
        // One value of each kind. 5.1f must come out as 5.1 and not as its widened double, the
        // long must keep its digits and the enum must be written by name.
        var ps = new Dictionary<string, object> { ["z"] = 1, ["a"] = 5.1f, ["big"] = 5000000000L, ["s"] = "t", ["b"] = true, ["n"] = null!, ["e"] = DayOfWeek.Monday };
        Assert.Equal(AnalyticsResult.Ok, Analytics.CustomEvent("UEvent_Login", ps));
        Assert.Equal(AnalyticsResult.Ok, Analytics.CustomEvent("Bare"));

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        var first = JsonData.Parse(lines[0]);
        Assert.Equal("UEvent_Login", (string)first["name"]);
        Assert.Equal("{\"z\":1,\"a\":5.1,\"big\":5000000000,\"s\":\"t\",\"b\":true,\"n\":null,\"e\":\"Monday\"}", first["params"].ToJson());
        // RoundtripKind keeps a UTC stamp from being converted to local time, which would shift
        // the compared value.
        Assert.Equal(Clock.UtcNow, DateTime.Parse((string)first["time"], null, System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.True(JsonData.Parse(lines[1])["params"].IsNull);
    }

    [Fact]
    public void CustomEvent_WithoutName_IsRefused()
    {
        Assert.Equal(AnalyticsResult.InvalidData, Analytics.CustomEvent(""));
        // A refused event must not even create the file.
        Assert.False(File.Exists(Path.Combine(DataDir, Analytics.FileName)));
    }

    [Fact]
    public void CustomEvent_RotatesBySize_KeepingNewestFiles()
    {
        // Sixty events far exceed this limit, which forces several rotations.
        Analytics.maxFileBytes = 400;
        for (int i = 0; i < 60; i++) Analytics.CustomEvent("E" + i, new Dictionary<string, object> { ["i"] = i });

        Assert.True(new FileInfo(Path.Combine(DataDir, Analytics.FileName)).Length <= 400);
        Assert.EndsWith("\"E59\",\"params\":{\"i\":59}}", Lines().Last());
        // Read from the oldest file to the newest; a missing one throws, so all four have to
        // exist.
        var kept = new[] { "analytics.3.jsonl", "analytics.2.jsonl", "analytics.1.jsonl", Analytics.FileName }.SelectMany(f => Lines(f)).ToArray();
        var numbers = kept.Select(l => (int)JsonData.Parse(l)["params"]["i"]).ToArray();
        // The oldest events may be dropped, but what is kept must run on without gaps or repeats,
        // such as 40, 41, 42 up to 59.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.False(File.Exists(Path.Combine(DataDir, "analytics.4.jsonl")));
    }

    [Fact]
    public void CustomEvent_UnwritableFolder_ReportsWriteFailedOnce()
    {
        Directory.CreateDirectory(Path.Combine(DataDir, Analytics.FileName)); // a folder where the file should be
        using var log = Log.BeginCapture();
        Assert.Equal(AnalyticsResult.WriteFailed, Analytics.CustomEvent("A"));
        Assert.Equal(AnalyticsResult.WriteFailed, Analytics.CustomEvent("B"));
        // Both calls return the failure, but only one warning is logged, so a lasting fault
        // doesn't flood the log.
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
