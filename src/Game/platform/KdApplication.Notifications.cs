using Slowfire.Engine;

namespace Slowfire.Platform;

// The seven re-engagement notifications requested when the player leaves the game. The hours before 06:00
// count as the night of the previous day.
public abstract partial class KdApplication
{
    private const string AlternativeSeparator = "|||";
    private const int MorningHour = 6;
    private const int LateHour = 22;
    private const float OneDaySeconds = 86400f;

    /// <summary>Requests the next-day notification, three at 12:00 and three at 18:00 on alternate days, in that order.</summary>
    public void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg)
    {
        ArgumentNullException.ThrowIfNull(morrowMsg);
        ArgumentNullException.ThrowIfNull(day357Msg);
        ArgumentNullException.ThrowIfNull(day468Msg);

        var now = Clock.Now;
        int hour = now.Hour;
        var today = now.Date;
        float Until(DateTime target) => (float)Math.Truncate((target - now).TotalSeconds);

        float morrowWait = hour < MorningHour ? Until(today.AddHours(22))
            : hour > LateHour ? Until(today.AddDays(1).AddHours(22))
            : OneDaySeconds;
        AddLocalNotification(getRandomString(morrowMsg), morrowWait);

        int first = hour >= MorningHour ? 2 : 1;
        for (int i = 0; i < 3; i++)
            AddLocalNotification(getRandomString(day357Msg), Until(today.AddDays(first + 2 * i).AddHours(12)));
        for (int i = 0; i < 3; i++)
            AddLocalNotification(getRandomString(day468Msg), Until(today.AddDays(first + 1 + 2 * i).AddHours(18)));
    }

    /// <summary>One of the "|||"-separated alternatives (empty ones included), chosen uniformly.</summary>
    private static string getRandomString(string str)
    {
        var parts = str.Split(AlternativeSeparator);
        return parts[Rng.Range(0, parts.Length)];
    }
}
