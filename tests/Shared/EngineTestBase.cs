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

    public virtual void Dispose()
    {
        mData.Dispose();
        GC.SuppressFinalize(this);
    }
}
