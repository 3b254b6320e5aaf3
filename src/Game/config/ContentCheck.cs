using System.Globalization;
using System.Text.RegularExpressions;

namespace Slowfire.Config;

/// <summary>
/// Checks that the shipped content holds everything the code looks up: the table rows (every level
/// row up to "MaxLevel", every gun an enemy or the player holds, every sound and "@" text key in both
/// languages), well-formed level lists, the templates named by the tables and the code, and the named
/// nodes inside them. Each problem is one line naming the resource, the row or node, and what is wrong.
/// </summary>
public sealed partial class ContentCheck
{
    /// <summary>Text keys the code sets directly.</summary>
    public static readonly string[] CodeTextKeys =
        [.. Enumerable.Range(2002, 14).Select(n => "@" + n.ToString(CultureInfo.InvariantCulture)), "@3001"];

    /// <summary>Texts the code uses as format strings with "{0}".</summary>
    public static readonly string[] FormatTextKeys = ["@2005", "@2011", "@2012"];

    /// <summary>Sound keys the code plays besides the guns' own.</summary>
    public static readonly string[] CodeSoundKeys = ["1002", "3001", "3002", "4002", "4003", "4004", "4005", "4006", "4007"];

    public static readonly string[] NotifyKeys = ["notify:nextday", "notify:thirdday", "notify:fourthday"];

    public static readonly string[] GlobalKeys = ["MaxLevel", "OffLineCoinMax", "RedpacketCount"];

    /// <summary>Every table resource; the text table in both languages.</summary>
    public static readonly string[] TableResources =
        ["GlobalTemplate", "GunTemplate", "LevelInfoTemplate", "MessageTemplate", "SoundTemplate", "StringTemplate", "StringTemplate_Chinese"];

    public static readonly string[] AudioExtensions = [".wav", ".ogg"];

    /// <summary>Material files.</summary>
    public static readonly string[] MaterialExtensions = [".json"];

    /// <summary>The two gun materials the pick-up highlight switches between.</summary>
    public static readonly string[] GunMaterials = ["Entities/weapon/Materials/weapon", "Entities/weapon/Materials/LightWeapon"];

    public static readonly string[] AdsPlacements = ["Banner", "ad_reward_game_finish", "ad_reward_game_continue", "ad_inter_levelEnd"];

    readonly IContentSource mSource;
    readonly List<string> mProblems = new();
    readonly HashSet<string> mExtraTextKeys = new(StringComparer.Ordinal);

    public ContentCheck(IContentSource source)
    {
        mSource = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>Also require the "@" keys that appear as string literals in these C# sources.</summary>
    public ContentCheck WithSourceKeys(IEnumerable<string> csharpFiles)
    {
        foreach (var file in csharpFiles)
            foreach (Match m in QuotedTextKey().Matches(File.ReadAllText(file)))
                mExtraTextKeys.Add(m.Groups[1].Value);
        return this;
    }

    [GeneratedRegex("\"(@[0-9]+)\"")]
    private static partial Regex QuotedTextKey();

    void Problem(string line) => mProblems.Add(line);

    /// <summary>
    /// Runs every check and returns the problems found (empty when the content is complete). The tables
    /// are loaded through <see cref="ConfigManager"/> from the source; afterwards they are unloaded again
    /// and the language hook is as it was.
    /// </summary>
    public IReadOnlyList<string> Run()
    {
        mProblems.Clear();
        var languageHook = ConfigManager.onLanguageConvert;
        var named = ScanTemplates();
        try
        {
            if (LoadTables())
            {
                CheckGlobal();
                var usedGuns = CheckLevels();
                CheckGuns(usedGuns);
                CheckSounds();
                CheckTexts(named);
                CheckMessages();
            }
        }
        finally
        {
            ConfigManager.Unload();
            ConfigManager.onLanguageConvert = languageHook;
        }
        CheckAdsDocument();
        CheckCharacters();
        CheckFixedTemplates();
        return mProblems.ToList();
    }
}
