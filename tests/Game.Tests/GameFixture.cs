using Slowfire.App;

namespace Slowfire.Game.Tests;

/// <summary>Base for game tests: a fresh engine (see <see cref="Slowfire.Testing.EngineTestBase"/>) and no game singletons.</summary>
public abstract class GameTest : Slowfire.Testing.EngineTestBase
{
    protected GameTest() => GameRuntime.Reset();
}
