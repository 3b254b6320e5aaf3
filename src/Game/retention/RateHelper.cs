/*
 * Stores the rating prompt's flags through RetentionStore; the today flag is cleared by
 * DailyHelper's day change, while the two level flags last across days.
 */
namespace Slowfire.Retention;

/// <summary>Flags of the rating prompt: handled today, and handled at levels 10 and 60.</summary>
public class RateHelper : Helpers
{
    internal const string TodayIsRatedKey = "TodayIsRated";
    private const string Level10Key = "RateState_Level_10";
    private const string Level60Key = "RateState_Level_60";

    public static bool GetTodayIsRated() => RetentionStore.GetFlag(TodayIsRatedKey);

    public static void SetTodayIsRated(bool rated) => RetentionStore.SetFlag(TodayIsRatedKey, rated);

    public static bool GetLevel_10_IsRated() => RetentionStore.GetFlag(Level10Key);

    /// <summary>
    /// Can only be set from here, so once level 10 is handled it stays handled on later runs.
    /// </summary>
    public static void SetLevel_10_IsRated() => RetentionStore.SetFlag(Level10Key, true);

    public static bool GetLevel_60_IsRated() => RetentionStore.GetFlag(Level60Key);

    public static void SetLevel_60_IsRated() => RetentionStore.SetFlag(Level60Key, true);
}
