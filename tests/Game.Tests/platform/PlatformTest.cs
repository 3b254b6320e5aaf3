using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

/// <summary>Base for facade tests: remote parameters point at a closed port unless a test serves them.</summary>
public abstract class PlatformTest : GameTest
{
    protected PlatformTest()
    {
        AppSettings.Set(ServicesSettings.BaseUrlKey, "http://127.0.0.1:9");
    }

    protected static T CreateFacade<T>() where T : KdApplication, new() => new GameObject("app").AddComponent<T>();

    /// <summary>Sends one plug-in callback through the bridge's channel and runs the frame that delivers it.</summary>
    protected static void Callback(string operation, string message = "")
    {
        NativeBridge.SendMessage(KdApplication.ObjectName, operation, message);
        Frames(1);
    }
}
