/*
 * Compares the histogram's percentiles with exact ones from a sorted array, then checks its edges:
 * no samples, a negative time and one past the last bin.
 */
namespace Slowfire.Desktop.Tests;

public sealed class TimeHistogramTests
{
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.99)]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void Percentile_IsTheSortedSampleAtThatRank_ToAMicrosecond(double p)
    {
        var random = new Random(7);
        // The product of two random numbers crowds the samples towards the short end, between 0.05
        // and 4.05.
        var samples = Enumerable.Range(0, 20_000).Select(_ => 0.05 + random.NextDouble() * random.NextDouble() * 4.0).ToArray();
        var h = new TimeHistogram();
        foreach (double s in samples) h.Add(s);
        Array.Sort(samples);
        // For p = 1.0 the rank is 20000, one past the end, so it is capped at 19999.
        double exact = samples[Math.Min(samples.Length - 1, (int)(p * samples.Length))];
        Assert.Equal(samples.Length, h.Count);
        Assert.InRange(h.Percentile(p), exact - 0.001, exact + 0.001);
    }

    [Fact]
    public void TimesPastTheLastBin_ReportTheLongest_AndNoSamplesReportZero()
    {
        var h = new TimeHistogram();
        Assert.Equal(0, h.Percentile(0.99));
        for (int i = 0; i < 98; i++) h.Add(1.0);
        h.Add(-0.2); // a clock step backwards counts as no time, not as an index out of range
        // That makes 100 samples; rank 99 of them, counted from zero, is this one.
        h.Add(250.0);
        Assert.Equal(250.0, h.Percentile(0.99));
        Assert.InRange(h.Percentile(0.5), 0.999, 1.001);
        Assert.InRange(h.Percentile(0.0), 0.0, 0.001);
    }
}
