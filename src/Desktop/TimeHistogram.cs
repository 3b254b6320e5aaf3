namespace Slowfire.Desktop;

/// <summary>
/// Times in milliseconds counted in bins of a microsecond up to 65.5 ms (longer ones share the last bin, which
/// reports the longest seen), so a run of any length keeps its percentiles in the same 256 KB: recording allocates
/// nothing and touches no new memory as the run goes on, which a long run's memory samples would otherwise show.
/// </summary>
internal sealed class TimeHistogram
{
    private const double BinMs = 0.001;
    private readonly int[] mBins = new int[1 << 16];
    private long mCount;
    private double mLongestMs;

    public long Count => mCount;

    public void Add(double ms)
    {
        int bin = ms > 0 ? (int)Math.Min(ms / BinMs, mBins.Length - 1) : 0;
        mBins[bin]++;
        mCount++;
        if (ms > mLongestMs) mLongestMs = ms;
    }

    /// <summary>The time of the sample at rank <paramref name="p"/> × count in order (to the middle of its bin); 0 with none.</summary>
    public double Percentile(double p)
    {
        if (mCount == 0) return 0;
        long rank = Math.Min(mCount - 1, (long)(p * mCount));
        long seen = 0;
        int last = mBins.Length - 1;
        for (int i = 0; i < last; i++)
        {
            seen += mBins[i];
            if (seen > rank) return (i + 0.5) * BinMs;
        }
        return mLongestMs;
    }
}
