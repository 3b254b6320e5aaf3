using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

[Collection("Config")]
public class TemplateLoadTests : GameTest
{
    /// <summary>Every gameplay template builds through the engine's template reader with no faulty component or member.</summary>
    [Fact]
    public void ShippedTemplates_LoadThroughResources_WithoutErrors()
    {
        var root = ContentCheckTests.RepoRoot;
        Application.SetDataPath(Path.Combine(root, "assets"));
        using var log = Log.BeginCapture();
        var source = new FolderContentSource(Path.Combine(root, "assets", "Resources"));
        var loaded = 0;
        foreach (var path in source.AllTemplates().Where(p => p.StartsWith("Entities/") || p.StartsWith("Effect/")))
        {
            Assert.NotNull(Resources.Load<GameObject>(path));
            loaded++;
        }
        Application.SetDataPath(null);
        Assert.True(loaded > 40);
        var errors = log.Messages(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Distinct()));
    }
}
