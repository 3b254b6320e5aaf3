/*
 * Checks the seven local notifications that one AddCommonLocalNotifications call schedules: their
 * texts, their waits in whole seconds and the random choice among alternatives. The test clock is
 * set before scheduling wherever waits are compared, because they are measured from the current
 * time. Calls append to the list, so a test that schedules again clears it first to keep the
 * indexes meaningful.
 */
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class LocalNotificationsTests : PlatformTest
{
    private readonly KdApplicationStandaloneImp mApp;

    public LocalNotificationsTests() => mApp = CreateFacade<KdApplicationStandaloneImp>();

    private static readonly DateTime Day = new(2026, 5, 12);

    /// <summary>
    /// Computes the expected wait from now to an hour on a day counted from Day, cutting off
    /// fractions of a second. From 05:59 to day 1 at 12:00 it gives 108060.
    /// </summary>
    private static float Wait(DateTime now, int days, int hour) => (float)Math.Truncate((Day.AddDays(days).AddHours(hour) - now).TotalSeconds);

    // Expected targets as (day offset, hour) for rows 2–7; row 1 separately.
    [Theory]
    [InlineData(5, 59, 0, "1:12 3:12 5:12 2:18 4:18 6:18")]
    [InlineData(6, 0, -1, "2:12 4:12 6:12 3:18 5:18 7:18")]
    [InlineData(12, 0, -1, "2:12 4:12 6:12 3:18 5:18 7:18")]
    [InlineData(22, 59, -1, "2:12 4:12 6:12 3:18 5:18 7:18")]
    [InlineData(23, 0, 1, "2:12 4:12 6:12 3:18 5:18 7:18")]
    public void AddCommonLocalNotifications_FollowsScheduleTable(int hour, int minute, int morrowDay, string rows)
    {
        var now = Day.AddHours(hour).AddMinutes(minute);
        Clock.Set(now);
        mApp.AddCommonLocalNotifications("m", "a", "b");

        var got = mApp.ScheduledLocalNotifications;
        Assert.Equal(["m", "a", "a", "a", "b", "b", "b"], got.Select(n => n.Text));
        // A negative morrowDay marks the rows where the first notification comes a flat 24 hours
        // later instead of at 22:00. At 05:59 with 0 the wait is 57660, and at 23:00 with 1 it is
        // 82800.
        Assert.Equal(morrowDay < 0 ? 86400f : Wait(now, morrowDay, 22), got[0].WaitSecond);
        var expected = rows.Split(' ').Select(r => Wait(now, int.Parse(r.Split(':')[0]), int.Parse(r.Split(':')[1])));
        Assert.Equal(expected, got.Skip(1).Select(n => n.WaitSecond));
    }

    [Fact]
    public void AddCommonLocalNotifications_EdgeWaits()
    {
        Clock.Set(Day.AddHours(12));
        mApp.AddCommonLocalNotifications("m", "a", "b");
        // Index 1 is the first row of the table: at noon it falls on day 2 at noon, exactly 48
        // hours away, not on the current moment.
        Assert.Equal(172800f, mApp.ScheduledLocalNotifications[1].WaitSecond);

        mApp.ClearAllLocalNotifications();
        Clock.Set(Day.AddHours(5).AddMinutes(59));
        mApp.AddCommonLocalNotifications("m", "a", "b");
        Assert.Equal(16 * 3600 + 60, mApp.ScheduledLocalNotifications[0].WaitSecond);

        // 22:00 is 17 h 0.9 s away: the fraction is cut off.
        mApp.ClearAllLocalNotifications();
        Clock.Set(Day.AddHours(4).AddMinutes(59).AddSeconds(59).AddMilliseconds(100));
        mApp.AddCommonLocalNotifications("m", "a", "b");
        Assert.Equal(17 * 3600f, mApp.ScheduledLocalNotifications[0].WaitSecond);
    }

    [Fact]
    public void AddCommonLocalNotifications_PicksAlternativesIndependently()
    {
        var texts = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            mApp.ClearAllLocalNotifications();
            // The text is split at "|||", so "x|||" offers "x" and an empty text, and both must
            // turn up.
            mApp.AddCommonLocalNotifications("only", "A|||B", "x|||");
            texts.AddRange(mApp.ScheduledLocalNotifications.Select(n => n.Text));
        }
        Assert.All(texts.Where((_, i) => i % 7 == 0), t => Assert.Equal("only", t));
        var day357 = texts.Where((_, i) => i % 7 is >= 1 and <= 3).ToArray();
        Assert.Equal(["A", "B"], day357.Distinct().Order());
        // Three picks in each of 40 rounds make 120 draws, about 60 of them "A"; the wide bounds
        // keep chance failures rare.
        Assert.InRange(day357.Count(t => t == "A"), 35, 85);
        Assert.Equal(["", "x"], texts.Where((_, i) => i % 7 >= 4).Distinct().Order());
    }
}
