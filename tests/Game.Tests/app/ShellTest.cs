using Slowfire.App;
using Slowfire.Game.Tests.Platform;

namespace Slowfire.Game.Tests.App;

/// <summary>Base for the shell's tests: the repository's assets, remote parameters pointing at a closed port.</summary>
public abstract class ShellTest : PlatformTest
{
    /// <summary>A recording application root that opens no scene, so the test owns the scenes.</summary>
    protected static RecordingApp QuietApp()
    {
        GameApplication.StartupScene = "";
        return RecordingApp.Create();
    }
}
