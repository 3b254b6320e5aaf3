/*
 * Tests which text table ConfigManager picks for a language and when the tables are loaded. Each
 * test fills a TableFixture with small tables and reads rows through the template classes; the
 * first such read triggers the load. A Chinese language leads to StringTemplate_Chinese, the other
 * tested ones to StringTemplate, and a hook or an override can change the language name before
 * that choice.
 */
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

/// <summary>
/// The tables are process-wide, so these tests must not run in parallel with others that use them;
/// a shared collection keeps them in sequence.
/// </summary>
[Collection("Config")]
public class ConfigManagerTests : GameTest
{
    /// <summary>
    /// The same key has a different text in each table, so the text read back tells which table was
    /// loaded.
    /// </summary>
    static TableFixture TwoLanguages(SystemLanguage language) => new TableFixture(language)
        .With("StringTemplate", TableFixture.Table(["@2002", "SLOWFIRE"]))
        .With("StringTemplate_Chinese", TableFixture.Table(["@2002", "慢火神枪"]));

    [Theory]
    [InlineData(SystemLanguage.Chinese, "慢火神枪")]
    [InlineData(SystemLanguage.ChineseSimplified, "慢火神枪")]
    [InlineData(SystemLanguage.ChineseTraditional, "慢火神枪")]
    [InlineData(SystemLanguage.English, "SLOWFIRE")]
    [InlineData(SystemLanguage.German, "SLOWFIRE")]
    public void Initialize_ChoosesTextTable_BySystemLanguage(SystemLanguage language, string expected)
    {
        using var f = TwoLanguages(language);
        Assert.Equal(expected, StringTemplate.Tem("@2002")!.text);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "chinese", "慢火神枪")]
    [InlineData(SystemLanguage.ChineseSimplified, "english", "SLOWFIRE")]
    [InlineData(SystemLanguage.ChineseSimplified, "Chinese", "SLOWFIRE")] // the hook's answer is compared as it stands
    public void OnLanguageConvert_ReplacesLanguage_BeforeTableChoice(SystemLanguage language, string converted, string expected)
    {
        using var f = TwoLanguages(language);
        string? seen = null;
        // The hook must be set before the first table read, because that read chooses the
        // language.
        ConfigManager.onLanguageConvert = name => { seen = name; return converted; };
        Assert.Equal(expected, StringTemplate.Tem("@2002")!.text);
        // The hook receives a lower-case name, and ChineseSimplified reaches it as plain
        // "chinese".
        Assert.Equal(language == SystemLanguage.English ? "english" : "chinese", seen);
    }

    [Theory]
    [InlineData("zh-CN", "慢火神枪")]
    [InlineData("ChineseTraditional", "慢火神枪")]
    [InlineData("en", "SLOWFIRE")]
    [InlineData("", "慢火神枪")] // back to the system language
    public void SetLanguageOverride_GoesThroughHook_AndAppliesToLoadedTables(string name, string expected)
    {
        using var f = TwoLanguages(SystemLanguage.ChineseSimplified);
        // This override and the read after it load the English text first, so the second override
        // has to replace a table already in memory.
        ConfigManager.SetLanguageOverride("english");
        Assert.Equal("SLOWFIRE", StringTemplate.Tem("@2002")!.text);
        ConfigManager.SetLanguageOverride(name);
        Assert.Equal(expected, StringTemplate.Tem("@2002")!.text);
    }

    [Fact]
    public void FirstTableAccess_LoadsEveryTable_OnceAndLazily()
    {
        using var f = TwoLanguages(SystemLanguage.English)
            .With("GlobalTemplate", TableFixture.Table(["MaxLevel", "30"]))
            .With("SoundTemplate", TableFixture.Table(["1002", "Sounds/click", "0", "1", "false"]));
        // Filling the fixture must not load anything, so no language has been chosen yet.
        Assert.Null(ConfigManager.CurrentLanguage);
        Assert.Equal("Sounds/click", SoundTemplate.Tem("1002")!.ClipPath);
        Assert.Equal("english", ConfigManager.CurrentLanguage);
        // Changes the source after the load: the read below still gives 30, and 12 appears only
        // once Reset has dropped the loaded tables.
        f.With("GlobalTemplate", TableFixture.Table(["MaxLevel", "12"]));
        Assert.Equal(30f, GlobalTemplate.Tem("MaxLevel")!.value); // loaded with the first access, not reread
        ConfigManager.Reset();
        Assert.Equal(12f, GlobalTemplate.Tem("MaxLevel")!.value);
    }

    [Fact]
    public void MissingResource_ReportsIt_AndLeavesLaterTablesEmpty()
    {
        using var f = TwoLanguages(SystemLanguage.English)
            .With("GlobalTemplate", TableFixture.Table(["MaxLevel", "30"]))
            .With("SoundTemplate", TableFixture.Table(["1002", "Sounds/click", "0", "1", "false"]))
            .Without("LevelInfoTemplate");
        // Tables load in a fixed order that stops at the first missing one. GlobalTemplate comes
        // before LevelInfoTemplate and keeps its row; the sound and text tables come after it and
        // stay empty, although their resources exist.
        Assert.Equal(30f, GlobalTemplate.Tem("MaxLevel")!.value);
        Assert.Null(SoundTemplate.Tem("1002"));
        Assert.Null(StringTemplate.Tem("@2002"));
        Assert.Contains(f.Errors, e => e.Contains("\"LevelInfoTemplate\" is missing"));
    }
}
