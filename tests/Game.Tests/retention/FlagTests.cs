/*
 * Checks the yes-or-no flags of the retention helpers, which are stored in Prefs as the integers 1
 * and 0. One theory takes each flag's key, getter and setter from a table and runs them through
 * the same steps; the other tests cover storing false and the like prompt, which may pop with
 * nothing stored.
 */
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class FlagTests : RetentionTest
{
    /// <summary>
    /// The key is written out because the test reads the store directly, so renaming a key in a
    /// helper fails here. Setters that take a bool are wrapped to pass true.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action> Flags => new()
    {
        { "DailyTodayPopState", DailyHelper.GetTodayIsPoped, () => DailyHelper.SetTodayIsPoped(true) },
        { "DailyIsFirstOpened", DailyHelper.GetIsFirstOpened, DailyHelper.SetIsFirstOpened },
        { "TodayIsRated", RateHelper.GetTodayIsRated, () => RateHelper.SetTodayIsRated(true) },
        { "RateState_Level_10", RateHelper.GetLevel_10_IsRated, RateHelper.SetLevel_10_IsRated },
        { "RateState_Level_60", RateHelper.GetLevel_60_IsRated, RateHelper.SetLevel_60_IsRated },
        { "TodayIsFBLiked", FBLikeHelper.GetTodayIsLiked, () => FBLikeHelper.SetTodayIsLiked(true) },
        { "FBLikePopState", FBLikeHelper.GetLikeIsPoped, FBLikeHelper.SetLikeIsPoped },
        { "ShowTipState", TutorialHelper.GetIsShowTip, TutorialHelper.SetIsShowTip },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flag_IsTrueOnlyForStoredOne(string key, Func<bool> get, Action set)
    {
        Assert.False(get());
        set();
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.True(get());
        // The getter compares with exactly 1, so another nonzero number reads as false.
        Prefs.SetInt(key, 2);
        Assert.False(get());
        Prefs.SetString(key, "1"); // a string is not the stored int 1
        Assert.False(get());
    }

    [Fact]
    public void BoolSetters_StoreZeroForFalse()
    {
        DailyHelper.SetTodayIsPoped(true);
        DailyHelper.SetTodayIsPoped(false);
        // The default of -1 proves that a 0 was written and the key was not merely removed.
        Assert.Equal(0, Prefs.GetInt("DailyTodayPopState", -1));
        RateHelper.SetTodayIsRated(false);
        Assert.Equal(0, Prefs.GetInt("TodayIsRated", -1));
        FBLikeHelper.SetTodayIsLiked(false);
        Assert.Equal(0, Prefs.GetInt("TodayIsFBLiked", -1));
    }

    [Fact]
    public void FBLikeHelper_AlwaysMayPop()
    {
        Assert.Equal(0, FBLikeHelper.GetLevelIndexCanPop());
        Assert.True(FBLikeHelper.GetCanPopLiked());
    }
}
