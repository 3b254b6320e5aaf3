using Slowfire.Engine;

namespace Slowfire.Testing;

/// <summary>Base of engine-stepping tests: a fresh engine and a temporary data folder per test.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly string DataDir;

    protected EngineTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "slowfire-tests", Guid.NewGuid().ToString("N"));
        EngineRuntime.ResetForTests(DataDir);
    }

    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) GameLoop.Step(dt);
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
