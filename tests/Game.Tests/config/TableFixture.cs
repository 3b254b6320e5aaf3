using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Tests.Config;

/// <summary>
/// Serves table texts as resource files of a temporary assets folder and collects the configuration's
/// error lines. The tables start unloaded, so the first table access loads them through the resources.
/// </summary>
public sealed class TableFixture : IDisposable
{
    readonly TempDirectory mAssets = new();
    readonly LogCapture mLog = Log.BeginCapture();

    /// <summary>Error lines logged since the fixture was made.</summary>
    public IReadOnlyList<string> Errors => mLog.Messages(LogLevel.Error);

    public TableFixture(SystemLanguage language = SystemLanguage.English)
    {
        Application.systemLanguage = language;
        Directory.CreateDirectory(mAssets.File("Resources"));
        Application.SetDataPath(mAssets.Path);
        foreach (var name in ContentCheck.TableResources) With(name, "");
        ConfigManager.Unload();
    }

    public TableFixture With(string resource, string text)
    {
        File.WriteAllText(Path.Combine(mAssets.Path, "Resources", resource + ".txt"), text);
        return this;
    }

    public TableFixture Without(string resource)
    {
        File.Delete(Path.Combine(mAssets.Path, "Resources", resource + ".txt"));
        return this;
    }

    /// <summary>Rows given as arrays of fields, joined in the table format.</summary>
    public static string Table(params string[][] rows) => CsvField.Join(rows);

    public void Dispose()
    {
        mLog.Dispose();
        mAssets.Dispose();
    }
}
