using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>A seasonal allowance of bag levels ("RedpacketCount") that refills at the first use after each local midnight.</summary>
public class NewYearHelper : Helpers
{
    private const string RefreshTimeKey = "BagCountRefreshTime";
    private const string BagLevelCountKey = "BagLevelCount";

    public static void RefreshBagLevelCount()
    {
        if (!GetCanRefreshToday()) return;
        SetRefreshedToday();
        Prefs.SetInt(BagLevelCountKey, DailyAllowance());
    }

    /// <summary>True once the stored refill midnight has been reached (or when none is stored).</summary>
    public static bool GetCanRefreshToday() =>
        RetentionStore.SinceMoment(RefreshTimeKey) is not { } since || since.TotalSeconds >= 0;

    /// <summary>The next refill is at the coming local midnight.</summary>
    public static void SetRefreshedToday() =>
        RetentionStore.SetMoment(RefreshTimeKey, RetentionStore.MidnightOf(Clock.Now.AddDays(1).Ticks));

    public static int GetBagLevelCount() => Prefs.GetInt(BagLevelCountKey, DailyAllowance());

    public static void SetBagLevelCount(int count) => Prefs.SetInt(BagLevelCountKey, count);

    public static void SubBagLevelCount() => SetBagLevelCount(Math.Max(0, GetBagLevelCount() - 1));

    public static bool CanOpenBagLevel() => GetBagLevelCount() > 0;

    private static int DailyAllowance() => (int)GlobalTemplate.Tem("RedpacketCount")!.value;
}
