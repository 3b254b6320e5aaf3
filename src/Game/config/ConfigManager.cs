using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Config;

/// <summary>
/// Loads the table texts from the game's resources, once, on the first table access anywhere, and
/// picks the text table by language: "StringTemplate_Chinese" for every Chinese system language,
/// "StringTemplate" otherwise.
/// </summary>
public static class ConfigManager
{
    public const string ChineseLanguage = "chinese";

    private sealed class Statics
    {
        public Func<string, string>? onLanguageConvert;
        public Func<string, string?> TextSource = GetConfigText;
        public string? CurrentLanguage;
        public bool sInitialized;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>May replace the language name (lower case, "chinese" for any Chinese) before the text table is chosen.</summary>
    public static Func<string, string>? onLanguageConvert { get => S.onLanguageConvert; set => S.onLanguageConvert = value; }

    /// <summary>Reads a table text by resource path; the game's resources unless a content check reads elsewhere.</summary>
    internal static Func<string, string?> TextSource { get => S.TextSource; set => S.TextSource = value; }

    /// <summary>The language name the text table was chosen by at the last load, or null before it.</summary>
    public static string? CurrentLanguage { get => S.CurrentLanguage; private set => S.CurrentLanguage = value; }

    public static void Initialize()
    {
        if (S.sInitialized) return;
        S.sInitialized = true;

        var language = Application.systemLanguage.ToString().ToLowerInvariant();
        if (language.Contains(ChineseLanguage, StringComparison.Ordinal)) language = ChineseLanguage;
        if (onLanguageConvert != null) language = onLanguageConvert(language);
        CurrentLanguage = language;

        // A missing resource ends the load here: the tables after it stay empty.
        if (!Load("GlobalTemplate", GlobalTemplate.SetSerializeCsv)) return;
        if (!Load("GunTemplate", GunTemplate.SetSerializeCsv)) return;
        if (!Load("LevelInfoTemplate", LevelInfoTemplate.SetSerializeCsv)) return;
        if (!Load("MessageTemplate", MessageTemplate.SetSerializeCsv)) return;
        if (!Load("SoundTemplate", SoundTemplate.SetSerializeCsv)) return;
        Load(language == ChineseLanguage ? "StringTemplate_Chinese" : "StringTemplate", StringTemplate.SetSerializeCsv);
    }

    /// <summary>Loads every text again (the language is read anew); every table parses again on its next access.</summary>
    public static void Reset()
    {
        S.sInitialized = false;
        Initialize();
    }

    /// <summary>
    /// Makes <paramref name="name"/> (for example from a command line) the language, through
    /// <see cref="onLanguageConvert"/>. Any name containing "chinese" or starting with "zh" means Chinese;
    /// null or empty goes back to the system language. Takes effect at once if the tables were loaded.
    /// </summary>
    public static void SetLanguageOverride(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            onLanguageConvert = null;
        else
        {
            var chosen = name.Trim().ToLowerInvariant();
            if (chosen.Contains(ChineseLanguage, StringComparison.Ordinal) || chosen.StartsWith("zh", StringComparison.Ordinal))
                chosen = ChineseLanguage;
            onLanguageConvert = _ => chosen;
        }
        if (S.sInitialized) Reset();
    }

    /// <summary>
    /// Back to "not loaded" from the game's resources, tables emptied, without loading: the next table access
    /// loads. For test set-up and for the content check, which loads other texts and must leave none behind.
    /// </summary>
    internal static void Unload()
    {
        TextSource = GetConfigText;
        S.sInitialized = false;
        CurrentLanguage = null;
        GlobalTemplate.SetSerializeCsv("");
        GunTemplate.SetSerializeCsv("");
        LevelInfoTemplate.SetSerializeCsv("");
        MessageTemplate.SetSerializeCsv("");
        SoundTemplate.SetSerializeCsv("");
        StringTemplate.SetSerializeCsv("");
    }

    /// <summary>Error lines of the configuration go through here, so content checks can collect them.</summary>
    internal static void ReportError(string message) => Log.Error(message);

    static bool Load(string name, Action<string> setText)
    {
        var text = TextSource(name);
        if (text == null)
        {
            ReportError($"Configuration table \"{name}\" is missing from the resources; the tables after it are not loaded");
            return false;
        }
        setText(text);
        return true;
    }

    static string? GetConfigText(string name)
    {
        var asset = Resources.Load<TextAsset>(name);
        if (asset == null) return null;
        var text = asset.text;
        Resources.UnloadAsset(asset);
        return text;
    }
}
