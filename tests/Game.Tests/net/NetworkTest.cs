using Kd;
using Slowfire.CrossPromo;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Net;

/// <summary>
/// Base for tests that talk to a real local server: the log captured,
/// and frames pumped with a real-time cap while requests complete in the background.
/// </summary>
public abstract class NetworkTest : GameTest
{
    protected readonly LogCapture Logs;

    protected NetworkTest()
    {
        // after the engine reset, which drops earlier log subscribers
        Logs = Log.BeginCapture();
    }

    /// <summary>Steps frames of at most <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    protected static void Advance(float seconds, float dt = 0.05f)
    {
        float end = Time.time + seconds;
        while (Time.time < end - 1e-4f) GameLoop.Step(MathF.Min(dt, end - Time.time));
    }

    public override void Dispose()
    {
        Logs.Dispose();
        base.Dispose();
    }
}
