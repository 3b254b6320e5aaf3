using Slowfire.Engine;

namespace Slowfire.Game.Tests.Retention;

/// <summary>Base for retention tests: a fresh engine (empty store) and the clock frozen at <see cref="Start"/>.</summary>
public abstract class RetentionTest : GameTest
{
    /// <summary>A Saturday, ten in the morning, local time.</summary>
    protected static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    protected RetentionTest() => Clock.Set(Start);

    protected static void SetNow(DateTime local) => Clock.Set(local);

    protected static void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    public override void Dispose()
    {
        Clock.Reset();
        base.Dispose();
    }
}
