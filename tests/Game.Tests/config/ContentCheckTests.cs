/*
 * Tests ContentCheck, which goes through the game's tables and templates and returns its findings
 * as a list of messages. Shipped content must give an empty list. The two broken-content theories
 * start from the shipped files, change something through an Overlay and expect one exact message.
 * A further test loads the shipped tables through Resources, as the game reads them, in two
 * languages. Overlay keeps its changes in memory, so the files on disk stay as they are.
 */
using System.Text.Json;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

/// <summary>
/// Tables and data path are process-wide, so this class shares the collection of the other table
/// tests and runs in turn with them.
/// </summary>
[Collection("Config")]
public class ContentCheckTests : GameTest
{
    /// <summary>
    /// CharacterTemplateTests builds its data path from this as well.
    /// </summary>
    internal static readonly string RepoRoot = Slowfire.Tools.ToolPaths.RequireRepoRoot("run the tests from the repository");
    static readonly string ShippedResources = Path.Combine(RepoRoot, "assets", "Resources");

    /// <summary>The shipped resources with some texts or templates replaced or removed.</summary>
    public sealed class Overlay(IContentSource shipped) : IContentSource
    {
        /// <summary>
        /// In both maps a null value means the resource is removed, while an absent key means the
        /// shipped one is used.
        /// </summary>
        readonly Dictionary<string, string?> mTexts = new();
        readonly Dictionary<string, string?> mTemplates = new();

        /// <summary>
        /// Returns the same overlay, so several changes can be chained.
        /// </summary>
        public Overlay Text(string path, string? text) { mTexts[path] = text; return this; }
        public Overlay TemplateJson(string path, string? json) { mTemplates[path] = json; return this; }

        /// <summary>Changes the rows of a shipped table: fields of each row, null drops the row.</summary>
        public Overlay EditTable(string path, Func<string[], string[]?> edit)
        {
            // Starts from the shipped table, not from an earlier edit, so a second call for the
            // same path replaces the first; put all changes to one table into one call. The path
            // must name a shipped table. The edit function sees each row and has to return the
            // rows it leaves alone.
            var rows = shipped.ReadText(path)!.Split(CsvField.RowSeparator)
                .Select(r => edit(r.Split(CsvField.FieldSeparator))).Where(r => r != null).Select(r => (IReadOnlyList<string>)r!);
            return Text(path, CsvField.Join(rows));
        }

        /// <summary>
        /// TryGetValue is what tells a removed text from an untouched one: the stored null is
        /// returned as it is, without falling back to the shipped text.
        /// </summary>
        public string? ReadText(string path) => mTexts.TryGetValue(path, out var t) ? t : shipped.ReadText(path);

        public TemplateNode? ReadTemplate(string path)
        {
            // The same order as in ReadText: no entry goes to the shipped template, a null entry
            // reports a missing one, and other entries are parsed.
            if (!mTemplates.TryGetValue(path, out var json)) return shipped.ReadTemplate(path);
            if (json == null) return null;
            // The document is disposed on return, so the node must not depend on it afterwards.
            using var doc = JsonDocument.Parse(json);
            return TemplateNode.Parse(doc.RootElement);
        }

        /// <summary>
        /// Answers from the shipped files alone; Text and TemplateJson do not change the result.
        /// </summary>
        public bool Exists(string path, params string[] extensions) => shipped.Exists(path, extensions);

        /// <summary>
        /// Adds the overlay's own paths so that a template such as UI/Prefabs/Test is checked too.
        /// Distinct keeps a replaced shipped template from being listed twice.
        /// </summary>
        public IEnumerable<string> AllTemplates() => shipped.AllTemplates().Concat(mTemplates.Keys).Distinct();
    }

    /// <summary>
    /// Gives each case a fresh overlay, so no edit carries over to the next.
    /// </summary>
    static Overlay Shipped() => new(new FolderContentSource(ShippedResources));

    static IReadOnlyList<string> Run(IContentSource source)
    {
        using var f = new TableFixture();
        return new ContentCheck(source).Run();
    }

    [Fact]
    public void ShippedContent_IsComplete()
    {
        using var f = new TableFixture();
        // The game's source files are passed in this test only; Run above leaves them out, so the
        // broken cases rest on tables and templates.
        var gameSources = Directory.EnumerateFiles(Path.Combine(RepoRoot, "src", "Game"), "*.cs", SearchOption.AllDirectories);
        var problems = new ContentCheck(new FolderContentSource(ShippedResources)).WithSourceKeys(gameSources).Run();
        // Joins the messages into the failure text, so a failing run shows all problems at once
        // and not just their number.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Level 7")]
    [InlineData(SystemLanguage.ChineseSimplified, "第 7 关")]
    public void ShippedTables_LoadThroughResources_InBothLanguages(SystemLanguage language, string levelLabel)
    {
        using var f = new TableFixture(language);
        // Has to come before the first table read, which loads the tables from this path.
        Application.SetDataPath(Path.Combine(RepoRoot, "assets"));
        Assert.Equal(30, (int)GlobalTemplate.Tem("MaxLevel")!.value);
        // The text is a format string whose {0} takes the level number, so 7 gives "Level 7" or "第
        // 7 关".
        Assert.Equal(levelLabel, string.Format(StringTemplate.Tem("@2005")!.text, 7));
        Assert.Equal("Level30", LevelInfoTemplate.Tem("Lv0030")!.LevelName);
        Assert.All(ContentCheck.NotifyKeys, k => Assert.Contains("|||", MessageTemplate.Tem(k)!.text!.text));
        Assert.True(SoundTemplate.Tem("4004")!.IsLoop);
        // Loading reports problems as errors instead of throwing, so the rows above could be right
        // while another table failed.
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Works on a copy and leaves the given row alone. Fields count from 0, where the key is; in
    /// LevelInfoTemplate 1 is the level name, 2 the player position, 3 the enemy types, 4 their X
    /// and 6 their Z positions.
    /// </summary>
    static string[] Replace(string[] row, int field, string value)
    {
        var copy = (string[])row.Clone();
        copy[field] = value;
        return copy;
    }

    /// <summary>
    /// Pairs an exact message with the edit that causes it. List fields join entries with "_":
    /// "1_9" as enemy types gives enemy 2 gun 9, looked up as "Gun009". A MaxLevel of 31 is
    /// reported as the missing row Lv0031, while 2000000000, 1e30, 2.5 and -4 are refused as
    /// values. Floor checks use X and Z, so "0_0_-4.1" is named as (0, -4.1). Column counts leave
    /// out the key: r[..4] keeps the key and three columns, hence "3 of 4".
    /// </summary>
    public static TheoryData<string, Func<Overlay, Overlay>> BrokenTables => new()
    {
        { "LevelInfoTemplate: row \"Lv0012\" is missing (level rows 1 to 30 are played, \"MaxLevel\" is 30)",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0012" ? null : r) },
        { "LevelInfoTemplate: row \"Lv0031\" is missing (level rows 1 to 31 are played, \"MaxLevel\" is 31)",
            o => o.EditTable("GlobalTemplate", r => r[0] == "MaxLevel" ? Replace(r, 1, "31") : r) },
        { "GlobalTemplate: \"MaxLevel\" is 2E+09; it must be a whole number from 1 to 30, the level rows shipped",
            o => o.EditTable("GlobalTemplate", r => r[0] == "MaxLevel" ? Replace(r, 1, "2000000000") : r) },
        { "GlobalTemplate: \"MaxLevel\" is 1E+30; it must be a whole number from 1 to 30, the level rows shipped",
            o => o.EditTable("GlobalTemplate", r => r[0] == "MaxLevel" ? Replace(r, 1, "1e30") : r) },
        { "GlobalTemplate: \"MaxLevel\" is 2.5; it must be a whole number from 1 to 30, the level rows shipped",
            o => o.EditTable("GlobalTemplate", r => r[0] == "MaxLevel" ? Replace(r, 1, "2.5") : r) },
        { "GlobalTemplate: \"MaxLevel\" is -4; it must be a whole number from 1 to 30, the level rows shipped",
            o => o.EditTable("GlobalTemplate", r => r[0] == "MaxLevel" ? Replace(r, 1, "-4") : r) },
        { "GunTemplate: row \"Gun009\" is missing (enemy 2 of Lv0003)",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0003" ? Replace(r, 3, "1_9") : r) },
        { "GunTemplate: row \"Gun001\" is missing (the player's start gun)",
            o => o.EditTable("GunTemplate", r => r[0] == "Gun001" ? null : r) },
        { "StringTemplate_Chinese: row \"@2010\" is missing",
            o => o.EditTable("StringTemplate_Chinese", r => r[0] == "@2010" ? null : r) },
        { "StringTemplate: row \"@3001\" is missing",
            o => o.EditTable("StringTemplate", r => r[0] == "@3001" ? null : r) },
        { "StringTemplate_Chinese: row \"@2022\" is missing (StringTemplate has it)",
            o => o.EditTable("StringTemplate_Chinese", r => r[0] == "@2022" ? null : r) },
        { "StringTemplate \"@2005\": the text has no \"{0}\" for the number the code fills in",
            o => o.EditTable("StringTemplate", r => r[0] == "@2005" ? Replace(r, 1, "Level") : r) },
        { "SoundTemplate: row \"4004\" is missing",
            o => o.EditTable("SoundTemplate", r => r[0] == "4004" ? null : r) },
        { "SoundTemplate: row \"2005\" is missing (soundName of Gun005)",
            o => o.EditTable("SoundTemplate", r => r[0] == "2005" ? null : r) },
        { "MessageTemplate: row \"notify:thirdday\" is missing",
            o => o.EditTable("MessageTemplate", r => r[0] == "notify:thirdday" ? null : r) },
        { "LevelInfoTemplate \"Lv0003\": EnemyPosZ has 1 entries for 2 enemies",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0003" ? Replace(r, 6, "13") : r) },
        { "LevelInfoTemplate \"Lv0003\": EnemyPosX entry 2 \"1,5\" is not a number",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0003" ? Replace(r, 4, "-2_1,5") : r) },
        { "LevelInfoTemplate \"Lv0001\": PlayerPos \"0_0\" is not three numbers joined by \"_\"",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0001" ? Replace(r, 2, "0_0") : r) },
        { "LevelInfoTemplate \"Lv0002\": EnemyTypes entry 1 \"pistol\" is not a gun number",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0002" ? Replace(r, 3, "pistol") : r) },
        { "LevelInfoTemplate \"Lv0002\": enemy 1 at (2.5, 9) stands in the \"Crate\" of Entities/Levels/Level02",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0002" ? Replace(Replace(r, 4, "2.5"), 6, "9") : r) },
        { "LevelInfoTemplate \"Lv0001\": enemy 1 at (9, 13) is not on the floor of Entities/Levels/Level01",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0001" ? Replace(r, 4, "9") : r) },
        { "LevelInfoTemplate \"Lv0001\": the player at (0, -4.1) is not on the floor of Entities/Levels/Level01",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0001" ? Replace(r, 2, "0_0_-4.1") : r) },
        { "GunTemplate: row 3 (key \"Gun001\") repeats a key of an earlier row; the rows from here on are not loaded",
            o => o.EditTable("GunTemplate", r => r[0] == "Gun003" ? Replace(r, 0, "Gun001") : r) },
        { "SoundTemplate: row 2 (key \"3001\") has 3 of 4 columns; the rows from here on are not loaded",
            o => o.EditTable("SoundTemplate", r => r[0] == "3001" ? r[..4] : r) },
        { "StringTemplate_Chinese: the table resource does not exist",
            o => o.Text("StringTemplate_Chinese", null) },
        { "AdsControl/Ads: \"ad_inter_levelEnd\" → \"open_level\" must be a whole number",
            o => o.Text("AdsControl/Ads", """{"Banner":{"state":1,"open_level":3},"ad_reward_game_finish":{"state":1,"open_level":1},"ad_reward_game_continue":{"state":1,"open_level":1},"ad_inter_levelEnd":{"state":1,"open_level":true,"interval":60},"GameController":{"AdsBtnShowTime":2}}""") },
    };

    /// <summary>
    /// The cases carry functions, which attribute arguments cannot hold, so they come from a
    /// property instead of InlineData.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Run_NamesTheProblem_ForBrokenTable(string expected, Func<Overlay, Overlay> breakIt)
    {
        var problems = Run(breakIt(Shipped()));
        // Looks for one message among the results, as an edit may cause further problems;
        // rewording a message in ContentCheck means changing it here too.
        Assert.Contains(expected, problems);
    }

    public static TheoryData<string, Func<Overlay, Overlay>> BrokenTemplates => new()
    {
        { "Entities/Levels/Nowhere: the template does not exist (LevelName of Lv0004)",
            o => o.EditTable("LevelInfoTemplate", r => r[0] == "Lv0004" ? Replace(r, 1, "Nowhere") : r) },
        { "Entities/Levels/Level01: no direct child \"TransferNode\" (the exit marker)",
            o => o.TemplateJson("Entities/Levels/Level01", """{"name":"Level01","children":[{"name":"Floor","children":[{"name":"TransferNode"}]}]}""") },
        { "Entities/weapon/Pistol: no \"FirePos\" (the muzzle) below the gun",
            o => o.TemplateJson("Entities/weapon/Pistol", """{"name":"Pistol","components":[{"type":"MeshRenderer"},{"type":"BoxCollider"},{"type":"Rigidbody"}],"children":[{"name":"Barrel"}]}""") },
        { "Entities/weapon/Pistol: the gun's root is scaled; holders set its scale to 1 in the hand and 1.2 when dropped",
            o => o.TemplateJson("Entities/weapon/Pistol", """{"name":"Pistol","scale":[0.12,0.17,0.42],"components":[{"type":"MeshRenderer"},{"type":"BoxCollider"},{"type":"Rigidbody"}],"children":[{"name":"FirePos"}]}""") },
        { "Entities/Player/player02: no \"Gun\" mount below the character",
            o => o.TemplateJson("Entities/Player/player02", """{"name":"player02","components":[{"type":"CapsuleCollider"},{"type":"Rigidbody"},{"type":"Animator"}],"children":[{"name":"Bip001","children":[{"name":"Bip001 Pelvis"}]}]}""") },
        { "Entities/Player/player01: no direct child \"Bip001\" (the ragdoll)",
            o => o.TemplateJson("Entities/Player/player01", """{"name":"player01","components":[{"type":"CapsuleCollider"},{"type":"Rigidbody"},{"type":"Animator"}],"children":[{"name":"Body","children":[{"name":"Bip001","children":[{"name":"Bip001 Pelvis"},{"name":"Gun"}]}]}]}""") },
        { "Effect/eff_hit_wall: object \"Chip\" draws with the material \"Materials/Effect/Nowhere\", which does not exist",
            o => o.TemplateJson("Effect/eff_hit_wall", """{"name":"eff_hit_wall","children":[{"name":"Chip","components":[{"type":"MeshRenderer","sharedMaterial":"Materials/Effect/Nowhere"}]}]}""") },
        { "StringTemplate: row \"@2999\" is missing (an element of UI/Prefabs/Test is named so)",
            o => o.TemplateJson("UI/Prefabs/Test", """{"name":"Test","children":[{"name":"@2999","components":[{"type":"Text"}]}]}""") },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void Run_NamesTheProblem_ForBrokenTemplate(string expected, Func<Overlay, Overlay> breakIt)
    {
        var problems = Run(breakIt(Shipped()));
        // Compares whole messages, so the template path and the object named in them are tested
        // along with the kind of problem.
        Assert.Contains(expected, problems);
    }
}
