/*
 * Checks a set of static helpers of two sorts. The timers store a moment in Prefs as text and
 * compare it with the clock, so their tests store, advance the frozen clock and ask again. The
 * others compute time texts, camera and layout values, scales and colours, and are checked against
 * worked numbers.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class VoHelperTests : RetentionTest
{
    [Theory]
    [InlineData(5)]
    [InlineData(60)]
    [InlineData(90)] // past the minute: whole seconds elapsed, not the seconds field
    [InlineData(3600)]
    public void GetTimeIsOut_FalseUntilOffsetPassed(float offset)
    {
        // A key that was never stored counts as run out.
        Assert.True(VoHelper.GetTimeIsOut("Interstitial_CD", offset));
        VoHelper.SetNowTime("Interstitial_CD");
        Assert.Equal(Start.Ticks.ToString(), Prefs.GetString("Interstitial_CD"));
        Assert.False(VoHelper.GetTimeIsOut("Interstitial_CD", offset));
        // Zero seconds have passed and the offset is 0: reaching the offset is enough.
        Assert.True(VoHelper.GetTimeIsOut("Interstitial_CD", 0f));
        // For 90 this makes 89.5 s and then 90 s. The seconds field alone would read 29 and then
        // 30, and never reach the offset.
        Advance(offset - 0.5);
        Assert.False(VoHelper.GetTimeIsOut("Interstitial_CD", offset));
        Advance(0.5);
        Assert.True(VoHelper.GetTimeIsOut("Interstitial_CD", offset));
    }

    [Fact]
    public void OneTime_CountsDownThenUp()
    {
        Assert.True(VoHelper.GetOneTime("Gift"));
        // With nothing stored the answer is 0, not the seconds since the start of the calendar.
        Assert.Equal(0, VoHelper.GetOneTimeInt("Gift"));

        VoHelper.SetOneTime("Gift", 10f);
        Assert.False(VoHelper.GetOneTime("Gift"));
        // The sign gives the direction: negative while the moment lies ahead, positive once it has
        // passed.
        Assert.Equal(-10, VoHelper.GetOneTimeInt("Gift"));
        Advance(4.5);
        Assert.Equal(-5, VoHelper.GetOneTimeInt("Gift")); // −5.5 truncated toward zero
        Advance(5.5);
        Assert.True(VoHelper.GetOneTime("Gift")); // reached exactly
        Assert.Equal(0, VoHelper.GetOneTimeInt("Gift"));
        Advance(5.9);
        Assert.Equal(5, VoHelper.GetOneTimeInt("Gift"));
    }

    [Fact]
    public void SpinTime_CountsDownAndNeverGoesNegative()
    {
        Assert.Equal(TimeSpan.Zero, VoHelper.GetSpinTime());
        VoHelper.SetNextSpinTime();
        // The key holds the moment the next spin is due, 18 hours ahead, not the moment of the
        // last one.
        Assert.Equal(Start.AddHours(18).Ticks.ToString(), Prefs.GetString(VoHelper.spinKey));
        Assert.Equal(TimeSpan.FromHours(18), VoHelper.GetSpinTime());
        Advance(17 * 3600);
        Assert.Equal(TimeSpan.FromHours(1), VoHelper.GetSpinTime());
        Advance(3600);
        Assert.Equal(TimeSpan.Zero, VoHelper.GetSpinTime());
        Advance(1);
        Assert.Equal(TimeSpan.Zero, VoHelper.GetSpinTime());
        Advance(86400 * 3);
        Assert.Equal(TimeSpan.Zero, VoHelper.GetSpinTime());
    }

    [Fact]
    public void WatchAdsEndTime_GivesWholeSecondsSinceBegin()
    {
        Assert.Equal(0, VoHelper.GetWatchAdsEndTime());
        VoHelper.SetWatchAdsBeginTime();
        Assert.Equal(0, VoHelper.GetWatchAdsEndTime());
        Advance(12.7);
        Assert.Equal(12, VoHelper.GetWatchAdsEndTime());
        // Now lies 60 s before the stored beginning; the result stops at 0 instead of going
        // negative.
        SetNow(Start.AddMinutes(-1)); // clock set back
        Assert.Equal(0, VoHelper.GetWatchAdsEndTime());
    }

    /// <summary>
    /// Hours are not wrapped into days: 360000 s is 100 hours, and the field grows to three digits.
    /// 3725 is 1 × 3600 + 2 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    public void GetTimeStr_PadsFields(int seconds, string text) => Assert.Equal(text, VoHelper.GetTimeStr(seconds));

    /// <summary>
    /// Both values run linearly over width / height, from 0.75 (50 and 0) to 0.4618 (60 and −50).
    /// 540 / 960 is 0.5625, so (0.75 − 0.5625) / 0.2882 = 0.6506 of the way: 50 + 6.506 and −32.53.
    /// </summary>
    [Theory]
    [InlineData(600, 800, 50f, 0f)]
    [InlineData(1000, 1000, 50f, 0f)] // wider than 0.75 is clamped
    [InlineData(540, 960, 56.50590f, -32.52949f)]
    [InlineData(4618, 10000, 60f, -50f)]
    [InlineData(400, 1000, 60f, -50f)] // narrower than 0.4618 is clamped
    public void ScreenFormulas_FollowClampedAspect(int width, int height, float fov, float offset)
    {
        Screen.width = width;
        Screen.height = height;
        Assert.Equal(fov, VoHelper.GetCameraFieldOfView(), 3);
        Assert.Equal(offset, VoHelper.GetUGUITopOffsetY(), 3);
    }

    /// <summary>
    /// The scale is one over the larger of the two growth ratios. 100×100 to 200×150 grows by 2 and
    /// 1.5, giving 1 / 2. When neither side grows the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 200, 150, 0.5f)]
    [InlineData(100, 100, 150, 400, 0.25f)]
    [InlineData(100, 100, 200, 200, 0.5f)]
    [InlineData(100, 100, 80, 90, 1f)] // shrinking: unscaled
    [InlineData(100, 100, 100, 100, 1f)]
    public void RefreshScale_UndoesLargerGrowth(float ow, float oh, float nw, float nh, float scale) =>
        Assert.Equal(new Vector3(scale), VoHelper.RefreshScale(new Vector2(ow, oh), new Vector2(nw, nh)));

    [Fact]
    public void ConvertColor_ReadsHtmlColours()
    {
        // With eight digits the alpha comes last: hexadecimal 80 is 128. Six digits mean full
        // alpha.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), VoHelper.ConvertColor("#FF000080"));
        Assert.Equal(new Color(0, 1, 0, 1), VoHelper.ConvertColor("#00FF00"));
        Assert.Equal(Color.red, VoHelper.ConvertColor("red"));
    }

    /// <summary>
    /// Grey has no saturation to change, so the input returns as it is, including its alpha of 0.4;
    /// coloured input comes back with alpha 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void GetIncrementColor_Grey_Unchanged(float increment)
    {
        var grey = new Color(0.3f, 0.3f, 0.3f, 0.4f);
        Assert.Equal(grey, VoHelper.GetIncrementColor(increment, grey));
    }

    /// <summary>
    /// Channels move away from the lightness L, the mean of the largest and smallest. For 0.6, 0.4,
    /// 0.4, L is 0.5 and S is 0.2. An increment of 0.5 doubles the distance, as 1 / (1 − 0.5),
    /// giving 0.7 and 0.3; −0.5 halves it. In the last row S is 1/3, so a is 2 and 0.2 becomes 0.2
    /// + 0.05 × 2 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, -1f, 0.5f, 0.5f, 0.5f)] // fully desaturated at its lightness
    [InlineData(0.6f, 0.4f, 0.4f, 1f, 0.5f, 0.7f, 0.3f, 0.3f)]
    [InlineData(0.6f, 0.4f, 0.4f, 1f, -0.5f, 0.55f, 0.45f, 0.45f)]
    [InlineData(0.6f, 0.4f, 0.4f, 1f, 0f, 0.6f, 0.4f, 0.4f)]
    [InlineData(0.2f, 0.1f, 0.1f, 1f, 0.9f, 0.3f, 0.0f, 0.0f)] // S + increment ≥ 1: a = 1/S − 1
    public void GetIncrementColor_ScalesSaturationAboutLightness(float r, float g, float b, float a, float increment,
        float er, float eg, float eb)
    {
        Color c = VoHelper.GetIncrementColor(increment, new Color(r, g, b, a));
        Assert.Equal(er, c.r, 4);
        Assert.Equal(eg, c.g, 4);
        Assert.Equal(eb, c.b, 4);
        // Alpha is set to 1 even for the first row, which passes 0.3.
        Assert.Equal(1f, c.a);
    }
}
