/*
 * Loads the configuration tables from the content source in both languages and checks them against
 * each other, against the keys the code names and against the level, gun and sound resources they
 * point to. Run scans the templates first, then calls LoadTables; the other checks here run only
 * when it returns true, because they read the tables' static rows. CheckLevels hands the guns it
 * meets to CheckGuns, and the names from ScanTemplates go to CheckTexts. A finding is passed to
 * Problem and checking goes on, so one run can report many.
 */
using System.Globalization;
using System.Text.Json;

namespace Slowfire.Config;

// The configuration tables: levels, guns, sounds, texts and messages.
public sealed partial class ContentCheck
{
    /// <summary>
    /// Copied out in LoadTables, because StringTemplate holds one language at a time and is back on
    /// English when CheckTexts compares the two.
    /// </summary>
    Dictionary<string, string> mChineseTexts = new(StringComparer.Ordinal);

    bool LoadTables()
    {
        // Absent tables are all named before giving up, and ConfigManager is not touched until
        // each one can be read.
        var missing = TableResources.Where(r => mSource.ReadText(r) == null).ToList();
        foreach (var r in missing) Problem($"{r}: the table resource does not exist");
        if (missing.Count > 0) return false;

        ConfigManager.Unload();
        ConfigManager.TextSource = mSource.ReadText;
        ConfigManager.SetLanguageOverride(ConfigManager.ChineseLanguage);
        var ok = Parsed("StringTemplate_Chinese", StringTemplate.Dic, () => StringTemplate.ParseError);
        // Dic returns the live map, which the next parse clears, so the texts must be copied
        // before the language changes below.
        mChineseTexts = StringTemplate.Dic().ToDictionary(p => p.Key, p => p.Value.text, StringComparer.Ordinal);

        ConfigManager.SetLanguageOverride("english");
        // The &= operator does not short-circuit, so a broken table does not hide errors in the
        // ones after it.
        ok &= Parsed("GlobalTemplate", GlobalTemplate.Dic, () => GlobalTemplate.ParseError);
        ok &= Parsed("GunTemplate", GunTemplate.Dic, () => GunTemplate.ParseError);
        ok &= Parsed("LevelInfoTemplate", LevelInfoTemplate.Dic, () => LevelInfoTemplate.ParseError);
        ok &= Parsed("SoundTemplate", SoundTemplate.Dic, () => SoundTemplate.ParseError);
        ok &= Parsed("StringTemplate", StringTemplate.Dic, () => StringTemplate.ParseError);
        ok &= Parsed("MessageTemplate", MessageTemplate.Dic, () => MessageTemplate.ParseError);
        return ok;
    }

    /// <summary>
    /// The order matters: parse triggers the table's parse, and an error read before it would be
    /// that of an earlier one. Parsing stops at the first bad row, so a table yields at most one
    /// line here. The error starts with the class name, so for the Chinese text "StringTemplate:
    /// row 3" becomes "StringTemplate_Chinese: row 3".
    /// </summary>
    bool Parsed(string resource, Func<object> parse, Func<string?> error)
    {
        parse();
        if (error() is not { } e) return true;
        // the text table's error names the class; say which of the two texts it was
        Problem(resource == "StringTemplate_Chinese" ? "StringTemplate_Chinese" + e["StringTemplate".Length..] : e);
        return false;
    }

    void CheckGlobal()
    {
        foreach (var k in GlobalKeys)
            if (GlobalTemplate.Tem(k) == null) Problem($"GlobalTemplate: row \"{k}\" is missing");
        int shipped = LevelInfoTemplate.Dic().Count;
        // A cell that does not parse reads as 0 and fails the lower bound. With 20 rows shipped,
        // 20 passes while 0, 2.5 and 21 are reported; an absent row does not match the pattern,
        // having been reported above.
        if (GlobalTemplate.Tem("MaxLevel") is { } max && !(max.value >= 1 && max.value <= shipped && max.value == MathF.Floor(max.value)))
            Problem($"GlobalTemplate: \"MaxLevel\" is {max.value.ToString(CultureInfo.InvariantCulture)}; it must be a whole number from 1 to {shipped}, the level rows shipped");
    }

    /// <summary>Checks the level rows 1..MaxLevel; returns the gun numbers their enemies hold, with the row that uses each.</summary>
    Dictionary<int, string> CheckLevels()
    {
        // TryAdd keeps existing entries, so gun 1 stays credited to the player even when enemies
        // hold it too.
        var used = new Dictionary<int, string> { [1] = "the player's start gun" };
        // An absent row gives 0, so no level is checked; the cast drops a fraction, so 2.5 checks
        // levels 1 and 2.
        var max = GlobalTemplate.Tem("MaxLevel") is { } m ? (int)m.value : 0;
        // rows past those shipped cannot be there: one past the end names what is missing, and a huge value stays cheap
        int last = Math.Min(max, LevelInfoTemplate.Dic().Count + 1);
        // With 20 rows shipped and "MaxLevel" at 500 this ends at 21, and at least one of those 21
        // keys must be missing.
        for (int i = 1; i <= last; i++)
        {
            var key = string.Format(CultureInfo.InvariantCulture, "Lv{0:D4}", i);
            var row = LevelInfoTemplate.Tem(key);
            if (row == null)
            {
                Problem($"LevelInfoTemplate: row \"{key}\" is missing (level rows 1 to {max} are played, \"MaxLevel\" is {max})");
                continue;
            }
            CheckLevelRow(row, used);
        }
        return used;
    }

    /// <summary>
    /// EnemyTypes sets the number of enemies, and the position and yaw lists are measured against
    /// it. Malformed lists do not end the method; only an unreadable level template does, as the
    /// remaining checks need its nodes.
    /// </summary>
    void CheckLevelRow(LevelInfoTemplate row, Dictionary<int, string> usedGuns)
    {
        var where = $"LevelInfoTemplate \"{row.key}\"";
        var pos = row.PlayerPos.Split('_');
        if (pos.Length != 3 || !pos.All(IsNumber))
            Problem($"{where}: PlayerPos \"{row.PlayerPos}\" is not three numbers joined by \"_\"");

        var types = row.EnemyTypes.Split('_');
        // The string is tested, not the array: splitting an empty text gives one empty item, so
        // types.Length is 1 here, not 0.
        if (row.EnemyTypes.Length == 0)
            Problem($"{where}: EnemyTypes is empty; a level needs at least one enemy");
        else
            for (int i = 0; i < types.Length; i++)
            {
                // The first user of a gun is kept: "2_5_5" in Lv0003 records gun 5 as "enemy 2 of
                // Lv0003" unless an earlier row had it.
                if (int.TryParse(types[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var gun))
                    usedGuns.TryAdd(gun, $"enemy {i + 1} of {row.key}");
                else
                    Problem($"{where}: EnemyTypes entry {i + 1} \"{types[i]}\" is not a gun number");
            }

        foreach (var (column, text) in new[] { ("EnemyPosX", row.EnemyPosX), ("EnemyPosY", row.EnemyPosY), ("EnemyPosZ", row.EnemyPosZ), ("EnemyRotateY", row.EnemyRotateY) })
        {
            // Too few entries are a problem, surplus ones are ignored. For three enemies and
            // "1.5_x", the count is reported and then entry 2.
            var items = text.Split('_');
            if (items.Length < types.Length)
                Problem($"{where}: {column} has {items.Length} entries for {types.Length} enemies");
            for (int i = 0; i < Math.Min(items.Length, types.Length); i++)
                if (!IsNumber(items[i]))
                    Problem($"{where}: {column} entry {i + 1} \"{items[i]}\" is not a number");
        }

        var path = "Entities/Levels/" + row.LevelName;
        var level = Template(path, $"LevelName of {row.key}");
        if (level == null) return;
        if (!level.Children.Any(c => c.Name == "TransferNode"))
            Problem($"{path}: no direct child \"TransferNode\" (the exit marker)");
        CheckPlaces(row, where, path, level, pos, types.Length);
    }

    /// <summary>A character's clearance from walls and crates, and its distance from the floor's edge.</summary>
    const float Clearance = 0.3f;

    /// <summary>
    /// Every start position of a level row stands on the floor of its level (a "Block" box whose top is at
    /// height 0) and outside the walls and crates (the other "Block" boxes).
    /// </summary>
    void CheckPlaces(LevelInfoTemplate row, string where, string path, TemplateNode level, string[] playerPos, int enemies)
    {
        var blocks = level.Boxes().Where(b => b.Node.Tag == "Block").ToList();
        var floors = blocks.Where(b => MathF.Abs(b.Max.Y) <= 0.05f).ToList();
        // Only the height of its top sorts a block: within 0.05 of 0 it is floor, above 0.3 an
        // obstacle. A top at 0.2 or at -1 is neither and takes part in no test.
        var obstacles = blocks.Where(b => b.Max.Y > 0.3f).ToList();
        void Place(string who, string x, string z)
        {
            // CheckLevelRow has already reported malformed numbers, so they are passed over here.
            if (!IsNumber(x) || !IsNumber(z)) return;
            float px = float.Parse(x, CultureInfo.InvariantCulture), pz = float.Parse(z, CultureInfo.InvariantCulture);
            // A positive margin grows the box and a negative one shrinks it. With 0.3, a floor
            // from -5 to 5 accepts x between -4.7 and 4.7, and a crate from 2 to 3 blocks x
            // between 1.7 and 3.3.
            static bool Inside(TemplateBox b, float x, float z, float margin) =>
                x > b.Min.X - margin && x < b.Max.X + margin && z > b.Min.Z - margin && z < b.Max.Z + margin;
            if (!floors.Any(f => Inside(f, px, pz, -Clearance)))
                Problem($"{where}: {who} at ({x}, {z}) is not on the floor of {path}");
            // When nothing matches, FirstOrDefault gives the default value, which the Node pattern
            // rejects. Only the first obstacle hit is reported.
            if (obstacles.FirstOrDefault(o => Inside(o, px, pz, Clearance)) is { Node: not null } hit)
                Problem($"{where}: {who} at ({x}, {z}) stands in the \"{hit.Node.Name}\" of {path}");
        }
        // Items 0 and 2 are x and z; the height is not compared with the floor.
        if (playerPos.Length == 3) Place("the player", playerPos[0], playerPos[2]);
        var xs = row.EnemyPosX.Split('_');
        var zs = row.EnemyPosZ.Split('_');
        // The smallest count bounds the loop, so a list CheckLevelRow found too short cannot be
        // read past its end.
        for (int i = 0; i < Math.Min(enemies, Math.Min(xs.Length, zs.Length)); i++)
            Place($"enemy {i + 1}", xs[i], zs[i]);
    }

    /// <summary>
    /// The finite test is needed because TryParse accepts "NaN" and "Infinity". CsvField.ToFloat
    /// applies the same rule but turns bad text into 0, which would hide it from these checks.
    /// </summary>
    static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    /// <summary>
    /// Works in two directions: each gun in use needs a row (7 becomes "Gun007"), and each row,
    /// used or not, needs its model, muzzle effect and sound. Sorting by number keeps the report
    /// order independent of the level order.
    /// </summary>
    void CheckGuns(Dictionary<int, string> usedGuns)
    {
        foreach (var (gun, user) in usedGuns.OrderBy(p => p.Key))
        {
            var key = string.Format(CultureInfo.InvariantCulture, "Gun{0:D3}", gun);
            if (GunTemplate.Tem(key) == null) Problem($"GunTemplate: row \"{key}\" is missing ({user})");
        }
        foreach (var row in GunTemplate.Lis())
        {
            var path = "Entities/weapon/" + row.src;
            var model = Template(path, $"src of {row.key}");
            if (model != null)
            {
                if (!model.Descendants().Any(n => n.Name == "FirePos")) Problem($"{path}: no \"FirePos\" (the muzzle) below the gun");
                foreach (var c in new[] { "MeshRenderer", "BoxCollider", "Rigidbody" })
                    if (!model.Has(c)) Problem($"{path}: the gun's root has no {c}");
                // holders set the root's scale outright (1 in the hand, 1.2 on the ground), which would lose any other
                if (model.Scale != System.Numerics.Vector3.One) Problem($"{path}: the gun's root is scaled; holders set its scale to 1 in the hand and 1.2 when dropped");
            }
            Template(row.FirePath, $"fireName of {row.key}");
            if (SoundTemplate.Tem(row.soundName) == null)
                Problem($"SoundTemplate: row \"{row.soundName}\" is missing (soundName of {row.key})");
        }
    }

    void CheckSounds()
    {
        foreach (var k in CodeSoundKeys)
            if (SoundTemplate.Tem(k) == null) Problem($"SoundTemplate: row \"{k}\" is missing");
        // Covers rows no code key names as well; one file with either extension is enough.
        foreach (var row in SoundTemplate.Lis())
            if (!mSource.Exists(row.ClipPath, AudioExtensions))
                Problem($"SoundTemplate \"{row.key}\": clip \"{row.ClipPath}\" does not exist (.wav or .ogg)");
    }

    /// <summary>
    /// Reads every template once: collects the "@" names of text elements (with the template that has each)
    /// and checks that every material a renderer names exists.
    /// </summary>
    Dictionary<string, string> ScanTemplates()
    {
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in mSource.AllTemplates())
        {
            TemplateNode? t;
            // A broken file costs one line and the scan moves on. FolderContentSource lists
            // unparsable JSON among the templates, so it does arrive here.
            try { t = mSource.ReadTemplate(path); }
            catch (JsonException e) { Problem($"{path}: the template is not valid JSON ({e.Message})"); continue; }
            if (t == null) continue;
            foreach (var n in t.Descendants())
            {
                // The object's name alone decides, and the first template with a name is the one
                // CheckTexts mentions.
                if (n.Name.StartsWith(LocalizedText.KeyPrefix)) named.TryAdd(n.Name, path);
                foreach (var c in n.Components)
                    if (c.Texts.TryGetValue("sharedMaterial", out var material) && !mSource.Exists(material, MaterialExtensions))
                        Problem($"{path}: object \"{n.Name}\" draws with the material \"{material}\", which does not exist");
            }
        }
        return named;
    }

    void CheckTexts(Dictionary<string, string> named)
    {
        var english = StringTemplate.Dic().Keys.ToHashSet(StringComparer.Ordinal);
        // Merging the three key sources into a sorted set reports a key once per language however
        // many places use it, in a steady order.
        var required = new SortedSet<string>(CodeTextKeys, StringComparer.Ordinal);
        required.UnionWith(mExtraTextKeys);
        required.UnionWith(named.Keys);
        foreach (var key in required)
        {
            var user = named.TryGetValue(key, out var p) ? $" (an element of {p} is named so)" : "";
            if (!english.Contains(key)) Problem($"StringTemplate: row \"{key}\" is missing{user}");
            if (!mChineseTexts.ContainsKey(key)) Problem($"StringTemplate_Chinese: row \"{key}\" is missing{user}");
        }
        // Required keys are left out because the loop above has already reported them; this pass
        // and the next find rows present in one language only.
        foreach (var key in english.Where(k => !mChineseTexts.ContainsKey(k) && !required.Contains(k)))
            Problem($"StringTemplate_Chinese: row \"{key}\" is missing (StringTemplate has it)");
        foreach (var key in mChineseTexts.Keys.Where(k => !english.Contains(k) && !required.Contains(k)))
            Problem($"StringTemplate: row \"{key}\" is missing (StringTemplate_Chinese has it)");

        foreach (var key in FormatTextKeys)
        {
            // A missing row arrives as null and is skipped by CheckFormat, since the format keys
            // are also in CodeTextKeys and were reported above.
            CheckFormat("StringTemplate", key, StringTemplate.Tem(key)?.text);
            CheckFormat("StringTemplate_Chinese", key, mChineseTexts.GetValueOrDefault(key));
        }
    }

    /// <summary>
    /// Formats with a sample number and looks for a change: "Day {0}" becomes "Day 7" and passes,
    /// "Day" stays equal and is reported. "{1}" throws, as only one argument is given.
    /// </summary>
    void CheckFormat(string table, string key, string? text)
    {
        if (text == null) return;
        try
        {
            if (string.Format(CultureInfo.InvariantCulture, text, 7) == text)
                Problem($"{table} \"{key}\": the text has no \"{{0}}\" for the number the code fills in");
        }
        catch (FormatException)
        {
            Problem($"{table} \"{key}\": \"{text}\" is not a valid format string");
        }
    }

    /// <summary>
    /// Must run before Run unloads the tables. A row that exists but has a null text is told apart
    /// from an absent row.
    /// </summary>
    void CheckMessages()
    {
        foreach (var k in NotifyKeys)
        {
            var row = MessageTemplate.Tem(k);
            if (row == null) Problem($"MessageTemplate: row \"{k}\" is missing");
            else if (row.text == null) Problem($"MessageTemplate \"{k}\": its first text key has no StringTemplate row");
        }
    }
}
