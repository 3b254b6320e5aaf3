using Slowfire.Engine;

namespace Slowfire.Desktop.Tests;

/// <summary>A registered scene built in-process at a screen size and stepped one frame, to learn where its parts land on screen.</summary>
internal static class HeadlessScene
{
    /// <summary>The scene's main camera after one frame; the engine keeps its data in <paramref name="dataDir"/>.</summary>
    public static Camera Load(string name, int width, int height, string dataDir)
    {
        EngineRuntime.ResetForTests(dataDir);
        Screen.width = width;
        Screen.height = height;
        SceneTable.Register();
        Assert.NotNull(SceneManager.LoadScene(name));
        GameLoop.Step(1f / 60f);
        return Assert.IsType<Camera>(Camera.main);
    }
}
