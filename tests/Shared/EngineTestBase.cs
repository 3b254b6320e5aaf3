using System.Diagnostics;
using Slowfire.Engine;

namespace Slowfire.Testing;

/// <summary>Base of engine-stepping tests: a fresh engine and a temporary data folder per test.</summary>
public abstract class EngineTestBase : IDisposable
{
    private readonly TempDirectory mData = new();
    protected readonly string DataDir;

    protected EngineTestBase()
    {
        DataDir = mData.Path;
        EngineRuntime.ResetForTests(DataDir);
    }

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> for <paramref name="seconds"/> of game time.</summary>
    protected static void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds, pausing a moment between frames so
    /// background work (requests, decoders) keeps up; fails after <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    protected static void FramesUntil(Func<bool> done, float dt = 1f / 60f, double timeoutSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"condition not reached within {timeoutSeconds} s");
            GameLoop.Step(dt);
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        mData.Dispose();
        GC.SuppressFinalize(this);
    }
}
