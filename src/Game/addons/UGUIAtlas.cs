using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Addons;

/// <summary>
/// Interface sprites by atlas kind and sprite name. Each atlas resource ("UI/" + kind name) is loaded on first
/// use; every answer — a missing sprite included — is cached per atlas and given again on later calls.
/// </summary>
public static class UGUIAtlas
{
    public enum AtlasType { Game = 0, Background = 1, PhysicsObject = 2 }

    public sealed class SpriteAtlasInfo
    {
        public SpriteAtlas? spriteAtlas;
        public Dictionary<string, Sprite?> sprites = new();
    }

    private sealed class Statics
    {
        public Dictionary<AtlasType, SpriteAtlasInfo> atlas = new();
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static Dictionary<AtlasType, SpriteAtlasInfo> atlas { get => S.atlas; set => S.atlas = value; }

    /// <summary>The sprite named <paramref name="name"/> in the atlas of <paramref name="type"/>; null when the atlas or the sprite is missing.</summary>
    public static Sprite? GetSprite(AtlasType type, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!atlas.TryGetValue(type, out var info))
        {
            info = new SpriteAtlasInfo();
            atlas[type] = info;
            info.spriteAtlas = Resources.Load<SpriteAtlas>("UI/" + type);
            info.sprites = new Dictionary<string, Sprite?>();
        }
        if (info.sprites.TryGetValue(name, out var cached)) return cached;
        var sprite = info.spriteAtlas?.GetSprite(name);
        info.sprites[name] = sprite;
        return sprite;
    }
}
