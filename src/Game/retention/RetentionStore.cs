using System.Globalization;
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>
/// The conventions the retention helpers share: flags are ints that count as set only when exactly 1, and a
/// moment is the decimal count of 100-ns ticks of local time, stored as a string (empty when none is stored).
/// "Now" comes from the engine's clock, so tests can cross any day boundary.
/// </summary>
internal static class RetentionStore
{
    public static bool GetFlag(string key) => Prefs.GetInt(key, 0) == 1;

    public static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static long NowTicks => Clock.Now.Ticks;

    /// <summary>Ticks of 00:00 on the local day of <paramref name="ticks"/>.</summary>
    public static long MidnightOf(long ticks) => new DateTime(ticks).Date.Ticks;

    /// <summary>The stored moment, or null when none is stored; text that is not a decimal integer throws.</summary>
    public static long? GetMoment(string key)
    {
        string text = Prefs.GetString(key, string.Empty);
        if (text.Length == 0) return null;
        return long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public static void SetMoment(string key, long ticks) =>
        Prefs.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>Now minus the stored moment (negative while the moment lies ahead), or null when none is stored.</summary>
    public static TimeSpan? SinceMoment(string key) =>
        GetMoment(key) is { } stored ? TimeSpan.FromTicks(NowTicks - stored) : null;

    public static long AfterSeconds(double seconds) => NowTicks + (long)(seconds * TimeSpan.TicksPerSecond);
}
