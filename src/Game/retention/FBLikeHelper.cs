/*
 * Keeps the like prompt's flags and show count in the persistent store, where
 * DailyHelper.RefreshTodayIsPoped clears the liked-today flag on a new local day.
 */
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>Flags and counter of the social-page like prompt.</summary>
public class FBLikeHelper : Helpers
{
    /// <summary>
    /// Shared with DailyHelper, which resets it by key; changing the text orphans flags already
    /// stored.
    /// </summary>
    internal const string TodayIsLikedKey = "TodayIsFBLiked";
    private const string PopCountKey = "FBLikePopCount";
    private const string PopStateKey = "FBLikePopState";

    public static bool GetTodayIsLiked() => RetentionStore.GetFlag(TodayIsLikedKey);

    public static void SetTodayIsLiked(bool rated) => RetentionStore.SetFlag(TodayIsLikedKey, rated);

    /// <summary>
    /// A missing count reads as 0, so the first call stores 1.
    /// </summary>
    public static void AddFBLikePopCount() => Prefs.SetInt(PopCountKey, Prefs.GetInt(PopCountKey, 0) + 1);

    public static bool GetLikeIsPoped() => RetentionStore.GetFlag(PopStateKey);

    public static void SetLikeIsPoped() => RetentionStore.SetFlag(PopStateKey, true);

    /// <summary>The prompt may show from any level.</summary>
    public static int GetLevelIndexCanPop() => 0;

    public static bool GetCanPopLiked() => true;
}
