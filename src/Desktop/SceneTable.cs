using Slowfire.Engine;

namespace Slowfire.Desktop;

/// <summary>Scenes the host builds in code, by name (sample and test scenes); registered with the scene manager, where they win over scene files.</summary>
public static class SceneTable
{
    private static readonly Dictionary<string, Action> sBuilders = new(StringComparer.Ordinal)
    {
        ["Showcase"] = Showcase.ShowcaseScene.Build,
        ["FxCheck"] = Showcase.FxCheckScene.Build,
    };

    static SceneTable()
    {
        Showcase.LevelPreview.Register(sBuilders);
        Showcase.RagdollCheck.Register(sBuilders);
        Showcase.StressScene.Register(sBuilders);
        Showcase.ScreensCheck.Register(sBuilders);
    }

    public static IEnumerable<string> Names => sBuilders.Keys;

    /// <summary>Makes every scene of the table loadable by name.</summary>
    public static void Register()
    {
        foreach (var (name, build) in sBuilders) SceneManager.Register(name, _ => build());
    }
}
