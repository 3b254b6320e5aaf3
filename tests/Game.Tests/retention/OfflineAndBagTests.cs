/*
 * Checks two rewards that depend on the clock: coins for time spent away, and a daily allowance of
 * bag levels. Their limits come from the table filled in the constructor, and their state lives in
 * Prefs. Each test therefore moves the frozen clock with Advance or SetNow, calls the helper, and
 * compares the result and often the stored key.
 */
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class OfflineAndBagTests : RetentionTest
{
    public OfflineAndBagTests()
    {
        ConfigManager.Initialize();
        // The allowance is fractional so that its truncation to 4 is visible; 500 is the cap on
        // offline coins.
        GlobalTemplate.SetSerializeCsv(CsvField.Join(new[]
        {
            new[] { "MaxLevel", "30" },
            new[] { "OffLineCoinMax", "500" },
            new[] { "RedpacketCount", "4.7" },
        }));
    }

    /// <summary>
    /// One coin per 300 seconds, rounded down to a multiple of 10: 149999 s is 499.99 coins and
    /// pays 490. At −60 s the −0.2 rounds down to −10, where truncation would give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2999, 0)]
    [InlineData(3000, 10)] // 50 minutes
    [InlineData(10800, 30)] // three hours: 36 rounded down
    [InlineData(149999, 490)]
    [InlineData(150000, 500)] // the cap
    [InlineData(86400 * 30, 500)] // a very long absence
    [InlineData(-60, -10)] // the clock went back: a negative multiple of 10
    public void GetOfflineCoin_PaysPerMinuteCappedInTens(int secondsAway, int coins)
    {
        VoHelper.SetNowTime("ProduceTime");
        Advance(secondsAway);
        Assert.Equal(coins, OfflineHelper.GetOfflineCoin());
        // Does not depend on coins being due: it holds at 0 seconds with 0 coins, and fails only
        // when the clock is behind the saved time.
        Assert.Equal(secondsAway >= 0, OfflineHelper.HaveOffline());
    }

    [Fact]
    public void GetOfflineCoin_NothingProduced_IsZero()
    {
        Assert.Equal(0, OfflineHelper.GetOfflineCoin());
        Assert.True(OfflineHelper.HaveOffline());
    }

    [Fact]
    public void OfflineFlags_StoreTheirKeys()
    {
        Assert.False(OfflineHelper.GetIsFirstOpened());
        OfflineHelper.SetIsFirstOpened();
        Assert.Equal(1, Prefs.GetInt("OfflineIsFirstOpened"));
        OfflineHelper.SetIsSaveOfflineTime(true);
        Assert.True(OfflineHelper.GetIsSaveOfflineTime());
        OfflineHelper.SetIsSaveOfflineTime(false);
        // The default of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("SavedOfflineTimeState", -1));
    }

    [Fact]
    public void BagLevels_RefillOncePerLocalDay()
    {
        Assert.Equal(4, NewYearHelper.GetBagLevelCount()); // the allowance, truncated
        Assert.True(NewYearHelper.GetCanRefreshToday());
        NewYearHelper.RefreshBagLevelCount();
        // The stored text is the tick count of the next local midnight, from which a refill is
        // allowed again.
        Assert.Equal(Start.Date.AddDays(1).Ticks.ToString(), Prefs.GetString("BagCountRefreshTime"));
        Assert.Equal(4, Prefs.GetInt("BagLevelCount"));

        NewYearHelper.SubBagLevelCount();
        NewYearHelper.SubBagLevelCount();
        NewYearHelper.SubBagLevelCount();
        // The last second of the day. Three of four levels are used, so a wrong refill would show
        // 4 instead of 1.
        SetNow(Start.Date.AddDays(1).AddSeconds(-1));
        NewYearHelper.RefreshBagLevelCount(); // same day: no refill
        Assert.Equal(1, NewYearHelper.GetBagLevelCount());
        Assert.True(NewYearHelper.CanOpenBagLevel());

        // Midnight itself already belongs to the new day, so the comparison includes equality.
        SetNow(Start.Date.AddDays(1));
        Assert.True(NewYearHelper.GetCanRefreshToday());
        NewYearHelper.RefreshBagLevelCount();
        Assert.Equal(4, NewYearHelper.GetBagLevelCount());
        Assert.Equal(Start.Date.AddDays(2).Ticks.ToString(), Prefs.GetString("BagCountRefreshTime"));
        Assert.False(NewYearHelper.GetCanRefreshToday());
    }

    [Fact]
    public void SubBagLevelCount_StopsAtZero()
    {
        NewYearHelper.SetBagLevelCount(1);
        NewYearHelper.SubBagLevelCount();
        Assert.False(NewYearHelper.CanOpenBagLevel());
        NewYearHelper.SubBagLevelCount();
        Assert.Equal(0, NewYearHelper.GetBagLevelCount());
        Assert.Equal(0, Prefs.GetInt("BagLevelCount", -1));
    }
}
