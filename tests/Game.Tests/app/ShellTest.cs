using Slowfire.App;
using Slowfire.Config;
using Slowfire.Game.Tests.Platform;

namespace Slowfire.Game.Tests.App;

/// <summary>Base for the shell's tests: the repository's assets and tables, remote parameters pointing at a closed port.</summary>
public abstract class ShellTest : PlatformTest
{
    // tables are process-wide: these tests start from the shipped ones, whatever an earlier test set, and leave them so
    protected ShellTest() => ConfigManager.Unload();

    public override void Dispose()
    {
        ConfigManager.Unload();
        base.Dispose();
    }

    /// <summary>A recording application root that opens no scene, so the test owns the scenes.</summary>
    protected static RecordingApp QuietApp()
    {
        GameApplication.StartupScene = "";
        return RecordingApp.Create();
    }
}
