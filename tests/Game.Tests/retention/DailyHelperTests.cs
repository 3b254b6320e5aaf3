/*
 * Checks the daily reward clock, the once-a-day flags and the counters, all kept in Prefs. Moments
 * are stored as tick counts in decimal text and compared with the test clock, which SetNow and
 * Advance move. Days change at local midnight, so the tests probe the last tick or second before a
 * boundary and the boundary itself.
 */
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class DailyHelperTests : RetentionTest
{
    /// <summary>
    /// The flags belong to three helpers, but a single refresh has to clear them together.
    /// </summary>
    private static void SetOnceADayFlags()
    {
        DailyHelper.SetTodayIsPoped(true);
        RateHelper.SetTodayIsRated(true);
        FBLikeHelper.SetTodayIsLiked(true);
    }

    private static bool AnyOnceADayFlag() =>
        DailyHelper.GetTodayIsPoped() || RateHelper.GetTodayIsRated() || FBLikeHelper.GetTodayIsLiked();

    [Fact]
    public void RefreshTodayIsPoped_ClearsFlagsOncePerLocalDay()
    {
        SetOnceADayFlags();
        // No day is stored yet, which counts as a new day: the flags are cleared and today's
        // midnight is stored.
        DailyHelper.RefreshTodayIsPoped();
        Assert.False(AnyOnceADayFlag());
        Assert.Equal(Start.Date.Ticks.ToString(), Prefs.GetString("DailyPopedLastTime"));

        SetOnceADayFlags();
        SetNow(Start.Date.AddDays(1).AddTicks(-1)); // 23:59:59.9999999 the same day
        DailyHelper.RefreshTodayIsPoped();
        Assert.True(DailyHelper.GetTodayIsPoped() && RateHelper.GetTodayIsRated() && FBLikeHelper.GetTodayIsLiked());

        // The date alone decides, not 24 elapsed hours: one tick after the previous check the
        // flags are cleared.
        SetNow(Start.Date.AddDays(1)); // midnight
        DailyHelper.RefreshTodayIsPoped();
        Assert.False(AnyOnceADayFlag());
        Assert.Equal(Start.Date.AddDays(1).Ticks.ToString(), Prefs.GetString("DailyPopedLastTime"));
    }

    [Fact]
    public void RefreshTodayIsPoped_ClockSetBack_LeavesFlags()
    {
        DailyHelper.RefreshTodayIsPoped();
        SetOnceADayFlags();
        // The stored day is now later than today. Only a later date clears the flags, so turning
        // the clock back changes neither them nor the stored day.
        SetNow(Start.AddDays(-3));
        DailyHelper.RefreshTodayIsPoped();
        Assert.True(DailyHelper.GetTodayIsPoped());
        Assert.Equal(Start.Date.Ticks.ToString(), Prefs.GetString("DailyPopedLastTime"));
    }

    /// <summary>
    /// A player who has never claimed must not be locked out, so a missing time opens both windows.
    /// </summary>
    [Fact]
    public void DailyClock_NothingStored_AllowsReward()
    {
        Assert.True(DailyHelper.GetCanDailyToday());
        Assert.True(DailyHelper.GetCanDailyTomorrow());
        Assert.True(DailyHelper.GetHaveDaily());
    }

    [Fact]
    public void DailyClock_AfterClaim_OpensAtComingMidnight()
    {
        // False picks the coming midnight. GetHaveDaily is then true although today's window is
        // shut, because the tomorrow window is enough for it.
        DailyHelper.SetNewCanDailyTime(false);
        DateTime midnight = Start.Date.AddDays(1);
        Assert.Equal(midnight.Ticks.ToString(), Prefs.GetString("DailyTimeCanGet"));

        Assert.False(DailyHelper.GetCanDailyToday());
        Assert.True(DailyHelper.GetCanDailyTomorrow()); // within 24 hours of the opening
        Assert.True(DailyHelper.GetHaveDaily());

        SetNow(midnight.AddTicks(-1));
        Assert.False(DailyHelper.GetCanDailyToday());
        // The opening moment itself counts as open.
        SetNow(midnight);
        Assert.True(DailyHelper.GetCanDailyToday());
    }

    [Fact]
    public void DailyClock_Tomorrow_OpensTheMidnightAfterNext()
    {
        // True adds one day to the coming midnight. The start is at 10:00, so the opening is 14 +
        // 24 = 38 hours away.
        DailyHelper.SetNewCanDailyTime(true);
        DateTime opening = Start.Date.AddDays(2);
        Assert.Equal(opening.Ticks.ToString(), Prefs.GetString("DailyTimeCanGet"));

        // 38 hours ahead: neither window is open yet.
        Assert.False(DailyHelper.GetCanDailyToday());
        Assert.False(DailyHelper.GetCanDailyTomorrow());
        Assert.False(DailyHelper.GetHaveDaily());

        // At 24 hours and one second before the opening the tomorrow window is shut; at exactly 24
        // hours it opens.
        SetNow(opening.AddDays(-1).AddSeconds(-1));
        Assert.False(DailyHelper.GetCanDailyTomorrow());
        SetNow(opening.AddDays(-1)); // exactly 24 hours before
        Assert.True(DailyHelper.GetCanDailyTomorrow());
        Assert.False(DailyHelper.GetCanDailyToday());
        Assert.True(DailyHelper.GetHaveDaily());
    }

    [Fact]
    public void SetNewCanDailyTime_JustBeforeMidnight_StillTakesTheComingOne()
    {
        // At 23:59:59 the coming midnight is one second away. It must not be skipped for the next
        // one, so advancing one second opens the reward.
        SetNow(Start.Date.AddDays(1).AddSeconds(-1));
        DailyHelper.SetNewCanDailyTime(false);
        Assert.Equal(Start.Date.AddDays(1).Ticks.ToString(), Prefs.GetString("DailyTimeCanGet"));
        Advance(1);
        Assert.True(DailyHelper.GetCanDailyToday());
    }

    [Fact]
    public void Counters_StartAtDefaultsAndCount()
    {
        // The loop starts at 1 and not 0, so two additions store 3, while the daily count starts
        // at 0.
        Assert.Equal(1, DailyHelper.GetDailyLoop());
        DailyHelper.AddDailyLoops();
        DailyHelper.AddDailyLoops();
        Assert.Equal(3, Prefs.GetInt("DailyLoop"));

        Assert.Equal(0, DailyHelper.GetDailyCount());
        DailyHelper.AddDailyCount();
        Assert.Equal(1, Prefs.GetInt("DailyCount"));

        FBLikeHelper.AddFBLikePopCount();
        FBLikeHelper.AddFBLikePopCount();
        Assert.Equal(2, Prefs.GetInt("FBLikePopCount"));
    }

    [Fact]
    public void StoredMoment_NotAnInteger_Throws()
    {
        // Unreadable text is an error and is not treated as nothing stored, which would open the
        // reward.
        Prefs.SetString("DailyTimeCanGet", "yesterday");
        Assert.Throws<FormatException>(() => DailyHelper.GetCanDailyToday());
    }
}
