namespace Slowfire.Game.Tests;

/// <summary>Base for game tests (see <see cref="Slowfire.Testing.EngineTestBase"/>).</summary>
public abstract class GameTest : Slowfire.Testing.EngineTestBase { }
