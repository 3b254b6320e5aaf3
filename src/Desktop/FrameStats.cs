using System.Diagnostics;
using System.Globalization;

namespace Slowfire.Desktop;

/// <summary>
/// What <c>--stats</c> prints: a line when the first frame is drawn, and at the end the steady-state figures of
/// the frames after a warm-up — frames per second, CPU per frame (the game step, and the whole frame), bytes
/// allocated per frame on the main thread and how many frames allocated at all, garbage collections and the peak
/// resident memory — and every
/// <see cref="SampleEvery"/> frames the resident and managed memory, to show whether a long run stays flat. Lines
/// start with "stats:" so a benchmark can read them from the output.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames left out at the start: loading, first uploads and the JIT's first passes.</summary>
    public const int WarmupFrames = 120;

    /// <summary>A memory sample a minute at 60 frames a second.</summary>
    public const int SampleEvery = 3600;

    // only with --stats: the plain game keeps no 512 KB of bins
    private readonly TimeHistogram? mStepMs, mFrameMs;
    private long mFrameStart, mStepStart, mSteadyStart;
    private long mFrameAlloc, mAllocated;
    private int mGcStart, mFrames, mAllocatingFrames;
    private bool mFirstDrawn;

    public bool Enabled { get; }

    /// <param name="drawn">Whether frames are drawn (a window): only then is the first-frame line printed.</param>
    public FrameStats(bool enabled, bool drawn)
    {
        Enabled = enabled;
        mFirstDrawn = !drawn;
        if (!enabled) return;
        mStepMs = new TimeHistogram();
        mFrameMs = new TimeHistogram();
    }

    private bool Counting => mFrames >= WarmupFrames;

    public void BeginFrame()
    {
        if (!Enabled) return;
        if (mFrames == WarmupFrames)
        {
            mSteadyStart = Stopwatch.GetTimestamp();
            mGcStart = GC.CollectionCount(0);
        }
        mFrameStart = Stopwatch.GetTimestamp();
        mFrameAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginStep() { if (Enabled) mStepStart = Stopwatch.GetTimestamp(); }

    public void EndStep()
    {
        if (Enabled && Counting) mStepMs!.Add(Stopwatch.GetElapsedTime(mStepStart).TotalMilliseconds);
    }

    public void EndFrame()
    {
        if (!Enabled) return;
        if (!mFirstDrawn)
        {
            mFirstDrawn = true;
            Console.WriteLine("stats: first frame drawn");
        }
        if (Counting)
        {
            mFrameMs!.Add(Stopwatch.GetElapsedTime(mFrameStart).TotalMilliseconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - mFrameAlloc;
            mAllocated += bytes;
            if (bytes != 0) mAllocatingFrames++;
        }
        mFrames++;
        if (mFrames % SampleEvery == 0) Sample();
    }

    private void Sample()
    {
        // taken between frames, so what printing it allocates stays out of the per-frame figures
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "stats: at frame {0} rss-mb {1:F1} managed-mb {2:F1}",
                mFrames, self.WorkingSet64 / (1024.0 * 1024.0), GC.GetTotalMemory(false) / (1024.0 * 1024.0)));
    }

    /// <summary>Prints the steady-state figures (nothing when the run ended inside the warm-up).</summary>
    public void Report()
    {
        if (!Enabled) return;
        int n = mFrames - WarmupFrames;
        if (n <= 0)
        {
            Console.WriteLine($"stats: only {mFrames} frames, none after the {WarmupFrames}-frame warm-up");
            return;
        }
        double seconds = Stopwatch.GetElapsedTime(mSteadyStart).TotalSeconds;
        long allocated = mAllocated;
        using var self = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c,
            "stats: frames {0} fps {1:F1} step-ms-p50 {2:F3} step-ms-p99 {3:F3} frame-ms-p50 {4:F3} frame-ms-p99 {5:F3} alloc-bytes-per-frame {6:F1} allocating-frames {7} gen0 {8} peak-rss-mb {9:F1}",
            n, n / seconds, mStepMs!.Percentile(0.5), mStepMs.Percentile(0.99), mFrameMs!.Percentile(0.5), mFrameMs.Percentile(0.99),
            allocated / (double)n, mAllocatingFrames, GC.CollectionCount(0) - mGcStart, self.PeakWorkingSet64 / (1024.0 * 1024.0)));
    }
}
