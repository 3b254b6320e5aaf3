/*
 * Builds the whole sprite set in one run and returns an exit code: 0 on success or help, 2 on a
 * bad argument. Arguments settle the output root first, then the catalogue is rendered to memory,
 * and those same canvases feed both the single PNG files and the packer. The packer's placements
 * go to AtlasJson, which describes the atlas image written beside it. The app icon is drawn
 * separately and does not enter the atlas.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Slowfire.Tools.SpriteGen;
using Slowfire.Tools.SpriteGen.Drawing;
using Slowfire.Tools.SpriteGen.Sprites;

// Draws the UI sprites and the app icon into assets/Resources/Sprites/UI and assets/Resources/Icon
// (or under the folder given with --out): one PNG per sprite, the packed atlas.png and atlas.json.
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    // The pre-increment consumes the folder, so the loop skips it. A trailing --out without a
    // value fails this test and ends as an unknown argument.
    if (args[i] == "--out" && i + 1 < args.Length) root = args[++i];
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("usage: dotnet run --project tools/SpriteGen [-- --out RESOURCES_DIR]");
        return 0;
    }
    else
    {
        Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
root ??= Path.Combine(FindRepoRoot(), "assets", "Resources");
string uiDir = Path.Combine(root, "Sprites", "UI");
string iconDir = Path.Combine(root, "Icon");
Directory.CreateDirectory(uiDir);
Directory.CreateDirectory(iconDir);

// ToList draws each sprite once here; a lazy query would render again on every enumeration.
var rendered = Catalogue.All.Select(d => (Def: d, Image: d.Render())).ToList();
foreach (var (def, image) in rendered) Png.Write(Path.Combine(uiDir, def.Name + ".png"), image);

var (atlas, placed) = AtlasPacker.Pack(rendered, 1024);
Png.Write(Path.Combine(uiDir, "atlas.png"), atlas);
File.WriteAllText(Path.Combine(uiDir, "atlas.json"), AtlasJson(atlas, placed));
Console.WriteLine($"{rendered.Count} sprites, atlas {atlas.Width}x{atlas.Height} in {uiDir}");

Png.Write(Path.Combine(iconDir, "icon.png"), AppIcon.Render(256));
Console.WriteLine($"icon 256x256 in {iconDir}");
return 0;

static string AtlasJson(Canvas atlas, List<Placed> placed)
{
    var sprites = new JsonArray();
    foreach (var p in placed)
    {
        var o = new JsonObject
        {
            ["name"] = p.Def.Name,
            ["x"] = p.X, ["y"] = p.Y, ["w"] = p.Def.Width, ["h"] = p.Def.Height,
        };
        // Sprites without a border get no "border" key, so readers must treat it as optional.
        if (p.Def.Border is { } b)
            o["border"] = new JsonObject { ["left"] = b.Left, ["top"] = b.Top, ["right"] = b.Right, ["bottom"] = b.Bottom };
        sprites.Add(o);
    }
    var doc = new JsonObject
    {
        ["image"] = "atlas.png",
        ["width"] = atlas.Width,
        ["height"] = atlas.Height,
        ["origin"] = "top-left",
        ["padding"] = AtlasPacker.Padding,
        ["sprites"] = sprites,
    };
    return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}

// Walks up from the working directory first, then from the program's own folder, and returns the
// nearest folder holding the solution file.
static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Slowfire.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("Slowfire.sln not found above the current directory; pass --out DIR");
}
