namespace Slowfire.Engine;

/// <summary>
/// Resource kinds of the presentation layer: Texture2D (.png), Sprite (a whole .png, or "atlas/name" for a sprite of
/// the atlas "atlas.json"), SpriteAtlas (.json), Material (.json), Font (.ttf/.otf), AudioClip (.wav/.ogg).
/// </summary>
internal static class AssetLoaders
{
    public static void Register()
    {
        Resources.RegisterLoader(full => File.Exists(full + ".png") ? Texture2D.LoadFromFile(full + ".png") : null);
        Resources.RegisterLoader(LoadSprite);
        Resources.RegisterLoader(full => File.Exists(full + ".json") ? SpriteAtlas.LoadFromFile(full + ".json") : null);
        Resources.RegisterLoader(full => File.Exists(full + ".json")
            ? Material.Parse(File.ReadAllText(full + ".json"), Path.GetFileName(full), p => Resources.Load<Texture2D>(p))
            : null);
        Resources.RegisterLoader(full => FirstExisting(full, ".ttf", ".otf") is { } f ? Font.LoadFromFile(f) : null);
        Resources.RegisterLoader(full => FirstExisting(full, ".wav", ".ogg") is { } f ? AudioClip.LoadFromFile(f) : null);
    }

    private static Sprite? LoadSprite(string full)
    {
        if (File.Exists(full + ".png"))
        {
            var tex = Texture2D.LoadFromFile(full + ".png");
            if (tex is null) return null;
            var s = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f));
            s.name = Path.GetFileName(full);
            return s;
        }
        var atlasFile = Path.GetDirectoryName(full) + ".json";
        if (!File.Exists(atlasFile)) return null;
        // One atlas object per file, shared by every sprite loaded from it.
        var relative = Path.GetRelativePath(AssetPaths.ResourcesRoot ?? "", Path.GetDirectoryName(full)!).Replace('\\', '/');
        return Resources.Load<SpriteAtlas>(relative)?.GetSprite(Path.GetFileName(full));
    }

    private static string? FirstExisting(string full, params string[] extensions) =>
        extensions.Select(e => full + e).FirstOrDefault(File.Exists);
}
