/*
 * Checks how an experiment gets its group index: Set and SetWithWeights use the index stored under
 * "abtest_" plus the name, or draw and store one, and put it in a map for the current run. Get
 * reads that map alone, and Fixed writes to it without touching the store. The map is static, so
 * the tests clear it before and after, and NewRun imitates a restart.
 */
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class ABTestManagerTests : RetentionTest
{
    public ABTestManagerTests() => ABTestManager.functions.Clear();

    public override void Dispose()
    {
        ABTestManager.functions.Clear();
        base.Dispose();
    }

    /// <summary>A later run: this run's map is gone and the store is read back from disk.</summary>
    private void NewRun()
    {
        // Both steps are needed: clearing the map forgets this run, and reloading from disk drops
        // any value that was not flushed.
        ABTestManager.functions.Clear();
        Prefs.Initialize(DataDir);
    }

    [Fact]
    public void Set_DrawsOnceAndKeepsIndexAcrossRuns()
    {
        ABTestManager.Set("x", 2);
        int first = ABTestManager.Get("x");
        Assert.InRange(first, 0, 1);
        Assert.False(Prefs.isDirty); // flushed at once

        // If the index were drawn anew in each run, five matches in a row would still happen by
        // luck once in 32 times.
        for (int run = 0; run < 5; run++)
        {
            NewRun();
            Assert.Equal(first, Prefs.GetInt("abtest_x", -1));
            ABTestManager.Set("x", 2);
            Assert.Equal(first, ABTestManager.Get("x"));
        }
    }

    [Fact]
    public void SetWithWeights_StoredIndex_StaysWhenExperimentGrows()
    {
        // Index 1 is valid among three groups, so it is kept and a player does not change group
        // when one is added.
        Prefs.SetInt("abtest_shop", 1);
        ABTestManager.Set("shop", 3);
        Assert.Equal(1, ABTestManager.Get("shop"));
    }

    [Fact]
    public void SetWithWeights_StoredIndexOutOfRange_IsRedrawnAndStored()
    {
        for (int trial = 0; trial < 20; trial++)
        {
            // With two groups only 0 and 1 are valid, so a stored 2 must be replaced. The draw is
            // random, hence the repeated trials.
            Prefs.SetInt("abtest_shop", 2);
            ABTestManager.Set("shop", 2);
            int index = ABTestManager.Get("shop");
            Assert.InRange(index, 0, 1);
            Assert.Equal(index, Prefs.GetInt("abtest_shop"));
        }
        Prefs.SetInt("abtest_shop", 2);
        // Weight 0 rules out index 0, which makes the redraw certain to give 1.
        ABTestManager.SetWithWeights("shop", new[] { 0, 4 });
        Assert.Equal(1, ABTestManager.Get("shop"));
    }

    [Theory]
    [InlineData(new[] { 0, 5 }, 1)]
    [InlineData(new[] { 5, 0 }, 0)]
    [InlineData(new[] { 0, 0, 3, 0 }, 2)]
    [InlineData(new[] { 0, 0 }, 2)] // weights summing to 0 give the number of weights
    [InlineData(new int[0], 0)]
    public void SetWithWeights_ZeroWeights_NeverDrawn(int[] weights, int expected)
    {
        for (int trial = 0; trial < 20; trial++)
        {
            // Without this the first trial's stored index would be reused and the other trials
            // would draw nothing.
            Prefs.DeleteKey("abtest_w");
            ABTestManager.SetWithWeights("w", weights);
            Assert.Equal(expected, ABTestManager.Get("w"));
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(expected, Prefs.GetInt("abtest_w", -1));
        }
    }

    [Fact]
    public void SetWithWeights_DrawsInProportionToWeights()
    {
        var counts = new int[3];
        const int draws = 3000;
        for (int i = 0; i < draws; i++)
        {
            Prefs.DeleteKey("abtest_p");
            ABTestManager.SetWithWeights("p", new[] { 1, 2, 3 });
            counts[ABTestManager.Get("p")]++;
        }
        // Expected 500, 1000, 1500; the bounds are over five standard deviations wide.
        Assert.InRange(counts[0], 350, 650);
        // Weight 2 of 6 has a standard deviation of the square root of 3000 · 1/3 · 2/3, about 26,
        // so a margin of 150 is nearly six of them.
        Assert.InRange(counts[1], 850, 1150);
        Assert.InRange(counts[2], 1350, 1650);
    }

    [Fact]
    public void Fixed_OverridesForRunOnly()
    {
        ABTestManager.Set("color", 4);
        int stored = ABTestManager.Get("color");
        // Index 9 lies outside the four groups, which shows that Fixed does not check the range.
        ABTestManager.Fixed("color", 9);
        Assert.Equal(9, ABTestManager.Get("color"));
        Assert.Equal(stored, Prefs.GetInt("abtest_color"));

        ABTestManager.Fixed("fresh", 3);
        Assert.False(Prefs.HasKey("abtest_fresh"));

        ABTestManager.Set("color", 4); // the stored draw replaces the fixed value
        Assert.Equal(stored, ABTestManager.Get("color"));
    }

    [Fact]
    public void Get_NeverSetInThisRun_Throws()
    {
        ABTestManager.Set("x", 2);
        // The index for "x" is still in the store, but Get does not look there; Set has to be
        // called once in each run first.
        NewRun();
        Assert.Throws<KeyNotFoundException>(() => ABTestManager.Get("x"));
    }

    [Fact]
    public void ToString_ListsEntriesInOrder()
    {
        Assert.Equal("", ABTestManager.ToString());
        ABTestManager.Fixed("color", 1);
        Assert.Equal("color-1", ABTestManager.ToString());
        ABTestManager.Fixed("price", 0);
        Assert.Equal("color-1,price-0", ABTestManager.ToString());
        // Changing an entry keeps its place, so "color" stays ahead of "price".
        ABTestManager.Fixed("color", 2);
        Assert.Equal("color-2,price-0", ABTestManager.ToString());
    }
}
