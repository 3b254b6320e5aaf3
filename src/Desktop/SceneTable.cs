namespace Slowfire.Desktop;

/// <summary>Scenes the host can build in code, by name (sample and test scenes).</summary>
public static class SceneTable
{
    private static readonly Dictionary<string, Action> sBuilders = new(StringComparer.Ordinal)
    {
        ["Showcase"] = Showcase.ShowcaseScene.Build,
    };

    public static IEnumerable<string> Names => sBuilders.Keys;

    /// <summary>Builds the scene called <paramref name="name"/> into the active scene; false when there is none.</summary>
    public static bool TryBuild(string name)
    {
        if (!sBuilders.TryGetValue(name, out var build)) return false;
        build();
        return true;
    }
}
