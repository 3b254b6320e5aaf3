namespace Slowfire.Engine.Tests;

/// <summary>Base for engine tests (see <see cref="Slowfire.Testing.EngineTestBase"/>).</summary>
public abstract class EngineTest : Slowfire.Testing.EngineTestBase { }
