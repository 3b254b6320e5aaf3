/*
 * Checks that Clock can be frozen, moved and released. Once set or advanced, it stands still until
 * the next change or a reset. Dispose resets it because the override is static and would leak into
 * later tests.
 */
using Slowfire.Engine;

namespace Slowfire.Engine.Tests.Platform;

public sealed class ClockTests : IDisposable
{
    public void Dispose() => Clock.Reset();

    [Fact]
    public void Set_FreezesTime_UntilAdvancedOrReset()
    {
        var local = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Local);
        Clock.Set(local);
        // A clock that still ran would be off by this pause.
        Thread.Sleep(20);
        Assert.Equal(local, Clock.Now);
        Assert.Equal(local.ToUniversalTime(), Clock.UtcNow);
        Assert.Equal(local.ToUniversalTime().Ticks, Clock.UtcTicks);

        Clock.Advance(TimeSpan.FromSeconds(90.5));
        Assert.Equal(local.AddSeconds(90.5), Clock.Now);

        Clock.Reset();
        Assert.False(Clock.IsSet);
        Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(5));
    }

    [Fact]
    public void Advance_OnSystemClock_FreezesAtNowPlusDelta()
    {
        var before = DateTime.UtcNow;
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(Clock.IsSet);
        // The bounds are read before and after Advance, so the frozen instant must lie between
        // them, one day on.
        Assert.InRange(Clock.UtcNow, before.AddDays(1), DateTime.UtcNow.AddDays(1));
    }
}
