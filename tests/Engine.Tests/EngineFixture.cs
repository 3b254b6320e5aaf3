using Slowfire.Engine;

namespace Slowfire.Engine.Tests;

/// <summary>Base for engine tests: a fresh engine and a temporary data folder per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir;

    protected EngineTest()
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
