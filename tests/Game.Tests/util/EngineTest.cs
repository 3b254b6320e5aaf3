using Slowfire.Engine;

namespace Slowfire.Game.Tests.Util;

/// <summary>Base for tests that need the engine: a fresh engine and data folder per test, frames stepped with a fixed dt.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir;

    protected EngineTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "slowfire-tests", Guid.NewGuid().ToString("N"));
        EngineRuntime.ResetForTests(DataDir);
    }

    protected static void Frame(float dt = 1f / 60f) => GameLoop.Step(dt);

    public virtual void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
