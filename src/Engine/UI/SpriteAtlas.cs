/*
 * Turns a JSON description and one texture into named sprites that share that texture.
 * LoadFromFile reads the JSON, works out which image goes with it, loads the texture and hands
 * both to Parse, which builds the whole atlas or throws. The private constructor makes Parse the
 * way to a filled atlas, and lookups afterwards only read what it stored.
 */
using System.Numerics;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// Sprites packed into one texture, described by a JSON file:
/// { "image": "atlas.png", "origin": "top-left"|"bottom-left", "sprites": [ { "name", "x", "y", "w", "h", "border": { "left", "top", "right", "bottom" } } ] }.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> mSprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same sprites as the dictionary, in file order, which a dictionary does not promise
    /// to keep.
    /// </summary>
    private readonly List<Sprite> mOrder = new();

    public Texture2D texture { get; }

    private SpriteAtlas(Texture2D texture) => this.texture = texture;

    public int spriteCount => mOrder.Count;

    /// <summary>The sprite called <paramref name="spriteName"/>, or null.</summary>
    public Sprite? GetSprite(string spriteName) => mSprites.GetValueOrDefault(spriteName);

    /// <summary>
    /// Fills the caller's array up to the shorter of the two lengths and returns the number
    /// written; slots past that keep their old contents.
    /// </summary>
    public int GetSprites(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        int n = Math.Min(sprites.Length, mOrder.Count);
        for (int i = 0; i < n; i++) sprites[i] = mOrder[i];
        return n;
    }

    public static SpriteAtlas Parse(string json, Texture2D texture, string name = "atlas")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(texture);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // A missing origin, or any string other than "bottom-left", counts as top-left.
        bool topLeft = !root.TryGetProperty("origin", out var o) || o.GetString() != "bottom-left";
        var atlas = new SpriteAtlas(texture) { name = name };
        if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) throw new FormatException("atlas JSON needs a \"sprites\" array");
        foreach (var s in list.EnumerateArray())
        {
            string sn = s.GetProperty("name").GetString() ?? throw new FormatException("a sprite without a name");
            float x = s.GetProperty("x").GetSingle(), y = s.GetProperty("y").GetSingle(), w = s.GetProperty("w").GetSingle(), h = s.GetProperty("h").GetSingle();
            // Sprite rects count y from the bottom: in a 256-high texture, y 10 with h 20 becomes
            // 226.
            if (topLeft) y = texture.height - y - h;
            var border = Vector4.Zero;
            if (s.TryGetProperty("border", out var b))
                border = new Vector4(Get(b, "left"), Get(b, "bottom"), Get(b, "right"), Get(b, "top"));
            var sprite = Sprite.Create(texture, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), 100f, border);
            sprite.name = sn;
            // The first sprite of a name wins; adding to the list only on success keeps both
            // collections in step.
            if (atlas.mSprites.TryAdd(sn, sprite)) atlas.mOrder.Add(sprite);
        }
        return atlas;
    }

    /// <summary>Loads the JSON file and the image it names (beside it); null with an error line when either is missing or malformed.</summary>
    public static SpriteAtlas? LoadFromFile(string jsonFile)
    {
        try
        {
            var json = File.ReadAllText(jsonFile);
            using var doc = JsonDocument.Parse(json);
            // Without an "image" key, hud.json looks for hud.png.
            string image = doc.RootElement.TryGetProperty("image", out var i) ? i.GetString() ?? "" : Path.GetFileNameWithoutExtension(jsonFile) + ".png";
            var dir = Path.GetDirectoryName(Path.GetFullPath(jsonFile)) ?? ".";
            var full = Path.GetFullPath(Path.Combine(dir, image));
            // Both paths are absolute with ".." resolved, and the added separator stops folder
            // "ui" from matching "ui2".
            if (!full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) throw new FormatException("the atlas image must sit beside its JSON file");
            var tex = Texture2D.LoadFromFile(full);
            return tex is null ? null : Parse(json, tex, Path.GetFileNameWithoutExtension(jsonFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"SpriteAtlas: cannot load {jsonFile}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// An absent side counts as 0, so a border may list only some sides.
    /// </summary>
    private static float Get(JsonElement e, string member) => e.TryGetProperty(member, out var v) ? v.GetSingle() : 0f;
}
