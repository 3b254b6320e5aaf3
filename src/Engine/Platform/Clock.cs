namespace Slowfire.Engine;

/// <summary>
/// The one source of wall-clock time ("local time" and "UTC ticks"); nothing else reads
/// <see cref="DateTime.Now"/>. Tests freeze it with <see cref="Set"/> and move it with
/// <see cref="Advance"/>; while set, time stands still.
/// </summary>
public static class Clock
{
    private sealed class State
    {
        public readonly object sLock = new();
        public DateTime? sFixedUtc;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Local time.</summary>
    public static DateTime Now
    {
        get
        {
            lock (S.sLock) return S.sFixedUtc is { } utc ? utc.ToLocalTime() : DateTime.Now;
        }
    }

    public static DateTime UtcNow
    {
        get
        {
            lock (S.sLock) return S.sFixedUtc ?? DateTime.UtcNow;
        }
    }

    public static long UtcTicks => UtcNow.Ticks;

    /// <summary>Whether the clock is frozen by <see cref="Set"/> or <see cref="Advance"/>.</summary>
    public static bool IsSet
    {
        get { lock (S.sLock) return S.sFixedUtc.HasValue; }
    }

    /// <summary>Freezes the clock at the given local time (a UTC-kind value is taken as UTC).</summary>
    public static void Set(DateTime local)
    {
        var utc = local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime();
        lock (S.sLock) S.sFixedUtc = utc;
    }

    /// <summary>Moves the frozen clock forward (or back); on the system clock it first freezes at the present moment.</summary>
    public static void Advance(TimeSpan delta)
    {
        lock (S.sLock) S.sFixedUtc = (S.sFixedUtc ?? DateTime.UtcNow) + delta;
    }

    /// <summary>Back to the system clock.</summary>
    public static void Reset()
    {
        lock (S.sLock) S.sFixedUtc = null;
    }
}
