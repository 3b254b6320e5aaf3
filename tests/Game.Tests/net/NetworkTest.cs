using System.Diagnostics;
using Kd;
using Slowfire.CrossPromo;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Net;

/// <summary>
/// Base for tests that talk to a real local server: the network singletons cleared, the log captured,
/// and frames pumped with a real-time cap while requests complete in the background.
/// </summary>
public abstract class NetworkTest : GameTest
{
    protected readonly LogCapture Logs;

    protected NetworkTest()
    {
        // after the engine reset, which drops earlier log subscribers
        Logs = Log.BeginCapture();
        HttpManager.HTTPHeader = null;
        HttpManager.HTTP_HOST_IP = "127.0.0.1";
        HttpManager.DataConvertor = null;
        HttpManager.HttpResponser = null;
        HttpManager.HttpManagerInstance = null;
        HttpManager.HttpSessions.Clear();
        MoreGameManager._Instance = null;
        MoreGameView.ResetForTests();
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds; fails after a real-time cap.</summary>
    protected static void PumpUntil(Func<bool> done, float dt = 1f / 60f, double capSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > capSeconds) throw new TimeoutException($"condition not reached within {capSeconds} s");
            GameLoop.Step(dt);
            Thread.Sleep(1);
        }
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
