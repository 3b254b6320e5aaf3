/*
 * Builds the output files in memory, as a sorted map from path under assets/Resources to text, and
 * writes to disk only in the last loop. Level validation comes before that loop, so an invalid
 * level ends the run with exit code 1 and no file changed. The loop gathers the paths whose text
 * differs in a list, which then decides the --check exit code or the closing message.
 */
using Slowfire.Config;
using Slowfire.Tools;
using Slowfire.Tools.LevelGen;

// Writes the configuration tables (from Tables/*.tsv and the level layouts) and the level templates
// into assets/Resources. With --check it writes nothing and fails if a shipped file differs.
var check = args.Contains("--check");
var root = ToolPaths.RequireRepoRoot("run from inside the Slowfire repository");
var outDir = Path.Combine(root, "assets", "Resources");
var sourceDir = Path.Combine(root, "tools", "LevelGen", "Tables");

var outputs = new SortedDictionary<string, string>(StringComparer.Ordinal);
foreach (var name in new[] { "GlobalTemplate", "GunTemplate", "MessageTemplate", "SoundTemplate", "StringTemplate", "StringTemplate_Chinese" })
    outputs[name + ".txt"] = CsvField.Join(TableSource.Read(Path.Combine(sourceDir, name + ".tsv")));

// The gun numbers the level check accepts come from the table keys: "Gun12" gives 12, and keys
// without the prefix are skipped. A prefixed key whose rest is not an integer throws here.
var guns = TableSource.Read(Path.Combine(sourceDir, "GunTemplate.tsv"))
    .Select(r => r[0]).Where(k => k.StartsWith("Gun", StringComparison.Ordinal))
    .Select(k => int.Parse(k[3..], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
var errors = Levels.All.SelectMany(l => LevelValidator.Check(l, guns)).ToList();
if (errors.Count > 0)
{
    foreach (var e in errors) Console.Error.WriteLine(e);
    return 1;
}
foreach (var (name, paint) in Palette.Materials)
    outputs[$"{TemplateJson.MaterialFolder}{name}.json"] = Palette.MaterialFile(paint);
// These two paths lie outside the palette's folder. Weapons.Model puts WeaponMaterial into each
// gun's renderer, so the file and that reference must share the constant.
outputs[Weapons.WeaponMaterial + ".json"] = Palette.MaterialFile(new("#4A4E55FF", 0.45f));
outputs[Weapons.HighlightMaterial + ".json"] = Palette.MaterialFile(new("#8FC2FFFF", 0.6f, "#3C7DFFFF"));
foreach (var gun in Weapons.All)
{
    outputs[$"Entities/weapon/{gun.Model}.json"] = Weapons.Model(gun);
    outputs[Weapons.MeshPath(gun) + ".mesh"] = Weapons.ReceiverMesh(gun);
    outputs[$"Effect/GunFire/{gun.Flash}.json"] = Weapons.Flash(gun);
}
foreach (var look in new[] { Characters.Player, Characters.Enemy })
{
    var (template, mesh) = Characters.Write(look);
    outputs[$"Entities/Player/{look.Name}.json"] = template;
    outputs[Characters.MeshPath(look) + ".mesh"] = mesh;
}
outputs["Entities/Bullet/Range.json"] = Effects.Bullet();
outputs["Effect/eff_hit_wall.json"] = Effects.HitWall();
outputs["Effect/eff_transfer_active.json"] = Effects.TransferActive();
outputs["Effect/gold/gold.json"] = Effects.Gold();
foreach (var level in Levels.All)
    outputs[$"Entities/Levels/{level.Name}.json"] = LevelTemplate.Write(level);
// The rows come from the level list instead of a .tsv, keyed by the number padded to four digits:
// level 7 becomes Lv0007.
outputs["LevelInfoTemplate.txt"] = CsvField.Join(Levels.All.Select(l => (IReadOnlyList<string>)[$"Lv{l.Number:D4}", .. l.RowFields()]));

var stale = new List<string>();
foreach (var (relative, content) in outputs)
{
    var path = Path.Combine(outDir, relative);
    // A missing file gives null, which equals no content, so it counts as stale.
    var current = File.Exists(path) ? File.ReadAllText(path) : null;
    if (current == content) continue;
    stale.Add(relative);
    if (!check)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }
}
if (check)
{
    foreach (var s in stale) Console.Error.WriteLine($"{s} is out of date: run dotnet run --project tools/LevelGen");
    return stale.Count == 0 ? 0 : 1;
}
Console.WriteLine(stale.Count == 0 ? "Everything up to date." : $"Wrote {string.Join(", ", stale)}");
return 0;
