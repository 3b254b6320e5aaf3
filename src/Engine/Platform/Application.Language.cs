/*
 * Works out which SystemLanguage the user runs in and turns language text into that enum. Reading
 * systemLanguage returns the override if one was set, else DetectLanguage picks one locale string
 * from the environment or the UI culture. That string, like text TryParseLanguage can't match to
 * an enum name, goes through LanguageFromLocale, which strips it to its subtags and looks up the
 * first one. Unrecognised codes come out as Unknown rather than throwing.
 */
using System.Collections.Frozen;
using System.Globalization;

namespace Slowfire.Engine;

public static partial class Application
{

    /// <summary>
    /// Chinese is absent because LanguageFromLocale settles it by script or region. Older codes
    /// share a value with newer ones (iw and he, in and id). The comparer is given again when
    /// freezing because the frozen copy doesn't inherit it from the source dictionary.
    /// </summary>
    private static readonly FrozenDictionary<string, SystemLanguage> sLanguageCodes = new Dictionary<string, SystemLanguage>(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The user's language: from LC_ALL, LC_MESSAGES or LANG when set (the POSIX order), otherwise
    /// the UI culture. The "C"/"POSIX" locale counts as English. Setting it overrides the detection
    /// (the host's --lang).
    /// </summary>
    public static SystemLanguage systemLanguage
    {
        get => S.sLanguageOverride ?? DetectLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        // The value can't be null, so even Unknown counts as an override and stops detection.
        set => S.sLanguageOverride = value;
    }

    /// <summary>
    /// Reads a language given by enum name ("ChineseSimplified", case-insensitive) or by locale
    /// ("zh-CN", "zh_TW.UTF-8", "fr").
    /// </summary>
    public static bool TryParseLanguage(string text, out SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Enum.TryParse also accepts numbers, so "5" would pass as a raw enum value; the integer
        // check sends it on to the locale lookup, which fails it.
        if (!int.TryParse(text, out _) && Enum.TryParse(text, ignoreCase: true, out language)) return true;
        language = LanguageFromLocale(text);
        return language != SystemLanguage.Unknown;
    }

    internal static SystemLanguage DetectLanguage(Func<string, string?> environment, CultureInfo uiCulture)
    {
        foreach (string variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(variable);
            // The first non-empty variable decides, even if its code is unknown: LC_ALL=xx with
            // LANG=fr gives Unknown, not French.
            if (!string.IsNullOrEmpty(value)) return LanguageFromLocale(value);
        }
        return LanguageFromLocale(uiCulture.Name);
    }

    /// <summary>Maps a POSIX or BCP 47 locale name to a language; Chinese by script or region.</summary>
    internal static SystemLanguage LanguageFromLocale(string locale)
    {
        // Cuts encoding and modifier, then unifies separators: "zh_TW.UTF-8" becomes "zh-TW".
        string name = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (name.Length == 0 || name.Equals("C", StringComparison.OrdinalIgnoreCase) || name.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.English; // also the invariant culture
        string[] parts = name.Split('-');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
            return sLanguageCodes.GetValueOrDefault(parts[0], SystemLanguage.Unknown);
        // Subtags are read left to right and the first match wins, so "zh-Hans-HK" is Simplified
        // despite its region.
        foreach (string part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
            }
        }
        // Reached by plain "zh" or when no subtag is listed above.
        return SystemLanguage.Chinese;
    }
}
