using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Tests.Config;

/// <summary>Serves table texts as resources and collects the configuration's error lines.</summary>
public sealed class TableFixture : IDisposable
{
    readonly Dictionary<string, string> mTexts = new();
    readonly LogCapture mLog = Log.BeginCapture();

    /// <summary>Error lines logged since the fixture was made.</summary>
    public IReadOnlyList<string> Errors => mLog.Messages(LogLevel.Error);

    public TableFixture(SystemLanguage language = SystemLanguage.English)
    {
        Application.systemLanguage = language;
        Resources.Source = path => mTexts.TryGetValue(path, out var t) ? t : null;
        ConfigManager.onLanguageConvert = null;
        foreach (var name in new[] { "GlobalTemplate", "GunTemplate", "LevelInfoTemplate", "MessageTemplate", "SoundTemplate", "StringTemplate" })
            mTexts[name] = "";
        mTexts["StringTemplate_Chinese"] = "";
        ConfigManager.Unload();
    }

    public TableFixture With(string resource, string text)
    {
        mTexts[resource] = text;
        return this;
    }

    public TableFixture Without(string resource)
    {
        mTexts.Remove(resource);
        return this;
    }

    /// <summary>Rows given as arrays of fields, joined in the table format.</summary>
    public static string Table(params string[][] rows) => CsvField.Join(rows);

    public void Dispose()
    {
        mLog.Dispose();
        ConfigManager.onLanguageConvert = null;
        ConfigManager.Unload();
    }
}
