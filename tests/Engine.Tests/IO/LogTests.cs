/*
 * Checks the static Log along its outputs: captures, which see messages with their markup, and the
 * file and console. Tests that read the log file call Initialize, write, and call Shutdown before
 * opening it. The constructor resets the engine onto a temporary folder and turns the console off,
 * since these settings are process-wide and would carry over from one test to the next.
 */
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.IO;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public LogTests()
    {
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
    }

    public void Dispose() => mDir.Dispose();

    [Fact]
    public void Lines_KeepColourTagsForListeners_AndStripThemInTheFile()
    {
        Log.Initialize(mDir.Path);
        using var capture = Log.BeginCapture();
        Log.Info("<color=#FFFF00>{0}</color> : {1}", "coins", 1.5);
        Log.Warning("careful");
        Log.Error("<b>broken</b>");
        // The capture is still readable after the log is shut down, so both views of the same
        // three messages can be compared.
        Log.Shutdown();

        Assert.Equal(
            [new LogEntry(LogLevel.Info, "<color=#FFFF00>coins</color> : 1.5"), new LogEntry(LogLevel.Warning, "careful"), new LogEntry(LogLevel.Error, "<b>broken</b>")],
            capture.Entries);
        string[] lines = File.ReadAllLines(Path.Combine(mDir.Path, "logs", Log.FileName));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[INFO] coins : 1.5", lines[0]);
        Assert.EndsWith("[WARN] careful", lines[1]);
        Assert.EndsWith("[ERROR] broken", lines[2]);
    }

    /// <summary>Keeps the lines written to it in room made up front, so writing makes nothing.</summary>
    private sealed class KeptLines : TextWriter
    {
        /// <summary>
        /// Room for far more than the four short messages of the test. Text beyond the end is
        /// dropped, as growing the array would itself allocate and spoil the measurement.
        /// </summary>
        private readonly char[] mText = new char[4096];
        private int mLength;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { if (mLength < mText.Length) mText[mLength++] = value; }
        /// <summary>
        /// These overrides all end in Write(char). TextWriter's own span versions go through a
        /// rented array, which could show up as an allocation.
        /// </summary>
        public override void Write(ReadOnlySpan<char> buffer) { foreach (char c in buffer) Write(c); }
        public override void WriteLine(ReadOnlySpan<char> buffer) { Write(buffer); Write('\n'); }
        public override void WriteLine(string? value) => WriteLine(value.AsSpan());
        /// <summary>
        /// Builds strings, so it may be read only after the measurement is over.
        /// </summary>
        public string[] Lines => new string(mText, 0, mLength).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void KeptLines_GoToTheFileAndConsole_WithoutMakingAnything()
    {
        Log.Initialize(mDir.Path);
        Log.consoleEnabled = true;
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var (output, errors) = (new KeptLines(), new KeptLines());
        Console.SetOut(output);
        Console.SetError(errors);
        // The messages are made up front so that their own cost is not counted.
        string warning = "[id] offline, retried in 2s", info = "MoreGame failed: refused";
        long allocated;
        try
        {
            // The first pair is a warm-up: one-time work such as first-call setup may allocate.
            // Only the second pair is measured, and only on this thread.
            Log.Warning(warning);
            Log.Info(info);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Log.Warning(warning);
            Log.Info(info);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // Console writers are process-wide, so they are put back even if logging throws;
            // Shutdown must also come before the file is read.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Log.Shutdown();
        }

        Assert.Equal(0, allocated);
        string[] lines = File.ReadAllLines(Path.Combine(mDir.Path, "logs", Log.FileName));
        Assert.Equal(4, lines.Length);
        // Index 2 is the first measured line, after the two warm-up lines. The file adds time and
        // level, while the console shows the level for the warning but not for the info line.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[WARN\] \[id\] offline, retried in 2s$", lines[2]);
        Assert.EndsWith(" [INFO] " + info, lines[3]);
        Assert.Equal(2, errors.Lines.Count(l => l == "[WARN] " + warning));
        Assert.Equal(2, output.Lines.Count(l => l == info));
    }

    [Fact]
    public void Capture_StopsCollecting_WhenDisposed()
    {
        var capture = Log.BeginCapture();
        Log.Info("one");
        capture.Dispose();
        Log.Info("two");
        Assert.Equal(["one"], capture.Messages(LogLevel.Info));
    }

    [Fact]
    public void Initialize_StartsNewFilePerRun_AndKeepsTheLastFew()
    {
        // Three runs more than the number of old files kept, so that rotation has to drop some.
        // With K kept, K + 3 runs leave K + 1 files: the current one is run K + 3, number 1 is run
        // K + 2, and number K is run 3. Runs 1 and 2 are gone.
        for (int run = 1; run <= Log.KeptOldFiles + 3; run++)
        {
            Log.Initialize(mDir.Path);
            Log.Info($"run {run}");
        }
        Log.Shutdown();

        string logs = Path.Combine(mDir.Path, "logs");
        Assert.Equal(Log.KeptOldFiles + 1, Directory.GetFiles(logs).Length);
        int last = Log.KeptOldFiles + 3;
        Assert.EndsWith($"run {last}", File.ReadAllText(Path.Combine(logs, Log.FileName)).Trim());
        Assert.EndsWith($"run {last - 1}", File.ReadAllText(Path.Combine(logs, "slowfire.1.log")).Trim());
        Assert.EndsWith($"run {last - Log.KeptOldFiles}", File.ReadAllText(Path.Combine(logs, $"slowfire.{Log.KeptOldFiles}.log")).Trim());
    }

    /// <summary>
    /// Tag names match in either case, but "&lt; b &gt;" with spaces is ordinary text and must
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF3535>x</color>\n<COLOR=red>y</COLOR>", "x\ny")]
    [InlineData("<size=20><i>a</i></size> < b > c", "a < b > c")]
    public void StripRichText_RemovesMarkupOnly(string message, string plain)
    {
        Assert.Equal(plain, Log.StripRichText(message));
    }
}
