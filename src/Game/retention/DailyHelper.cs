using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>The daily reward clock, daily counters and the once-a-day prompt flags.</summary>
public class DailyHelper : Helpers
{
    private const string DailyLoopKey = "DailyLoop";
    private const string DailyCountKey = "DailyCount";
    private const string PopedLastTimeKey = "DailyPopedLastTime";
    private const string TodayPopStateKey = "DailyTodayPopState";
    private const string TimeCanGetKey = "DailyTimeCanGet";
    private const string IsFirstOpenedKey = "DailyIsFirstOpened";

    private const double OneDaySeconds = 86400;

    public static int GetDailyLoop() => Prefs.GetInt(DailyLoopKey, 1);

    public static void AddDailyLoops() => Prefs.SetInt(DailyLoopKey, GetDailyLoop() + 1);

    public static int GetDailyCount() => Prefs.GetInt(DailyCountKey, 0);

    public static void AddDailyCount() => Prefs.SetInt(DailyCountKey, GetDailyCount() + 1);

    /// <summary>
    /// Clears the once-a-day flags (daily popup, rated today, liked today) the first time it runs on a new local day.
    /// A stored day equal to today, or later after the clock was set back, leaves them alone.
    /// </summary>
    public static void RefreshTodayIsPoped()
    {
        long today = RetentionStore.MidnightOf(RetentionStore.NowTicks);
        long? last = RetentionStore.GetMoment(PopedLastTimeKey);
        if (last != null && last.Value >= today) return;
        RetentionStore.SetMoment(PopedLastTimeKey, today);
        Prefs.SetInt(TodayPopStateKey, 0);
        Prefs.SetInt(RateHelper.TodayIsRatedKey, 0);
        Prefs.SetInt(FBLikeHelper.TodayIsLikedKey, 0);
    }

    public static void SetTodayIsPoped(bool poped) => RetentionStore.SetFlag(TodayPopStateKey, poped);

    public static bool GetTodayIsPoped() => RetentionStore.GetFlag(TodayPopStateKey);

    /// <summary>True from the stored midnight on (or when nothing is stored).</summary>
    public static bool GetCanDailyToday() =>
        RetentionStore.SinceMoment(TimeCanGetKey) is not { } since || since.TotalSeconds >= 0;

    /// <summary>True up to a day before the stored midnight (or when nothing is stored).</summary>
    public static bool GetCanDailyTomorrow() =>
        RetentionStore.SinceMoment(TimeCanGetKey) is not { } since || since.TotalSeconds >= -OneDaySeconds;

    public static bool GetHaveDaily() => GetCanDailyToday() || GetCanDailyTomorrow();

    /// <summary>The next reward opens at the coming local midnight, or the one after it when <paramref name="isTomorrow"/>.</summary>
    public static void SetNewCanDailyTime(bool isTomorrow)
    {
        DateTime next = Clock.Now.AddDays(isTomorrow ? 2 : 1);
        RetentionStore.SetMoment(TimeCanGetKey, RetentionStore.MidnightOf(next.Ticks));
    }

    public static bool GetIsFirstOpened() => RetentionStore.GetFlag(IsFirstOpenedKey);

    public static void SetIsFirstOpened() => RetentionStore.SetFlag(IsFirstOpenedKey, true);
}
