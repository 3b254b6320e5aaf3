using Slowfire.App;

namespace Slowfire.Game.Tests;

/// <summary>Base for game tests: a fresh engine (see <see cref="Slowfire.Testing.EngineTestBase"/>) and no game singletons.</summary>
public abstract class GameTest : Slowfire.Testing.EngineTestBase
{
    /// <summary>The frame step the game's tests run at.</summary>
    protected const float Dt = 1f / 60f;

    protected GameTest() => GameRuntime.Reset();
}
