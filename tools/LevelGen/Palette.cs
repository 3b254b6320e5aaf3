using System.Text.Json.Nodes;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The warm low-poly palette: sand floors, terracotta walls with lighter caps, honey crates, a golden
/// exit; characters are vertex-coloured on one white material.
/// Every block gets a lighter top than its sides, because the top-down camera sees mostly tops.
/// Each entry becomes a material file under Materials/.
/// </summary>
public static class Palette
{
    public sealed record Paint(string Color, float Smoothness = 0.15f, string? Emission = null, bool Unlit = false, int RenderQueue = 2000);

    public static readonly SortedDictionary<string, Paint> Materials = new(StringComparer.Ordinal)
    {
        ["Level/Floor"] = new("#CDAA7CFF"),
        ["Level/Surround"] = new("#8E6B4AFF", 0.05f),
        ["Level/FloorStripe"] = new("#B88F60FF"),
        ["Level/Wall"] = new("#A94E33FF"),
        ["Level/WallCap"] = new("#D0774CFF"),
        ["Level/Crate"] = new("#9C6130FF"),
        ["Level/CrateLid"] = new("#C98947FF"),
        ["Level/ExitPad"] = new("#F2B33DFF", 0.4f, "#5A3A0AFF"),
        ["Level/ExitGlow"] = new("#FFE39AFF", 0.4f, "#FFC94DFF"),
        ["Character/Skinned"] = new("#FFFFFFFF", 0.2f),
        ["Weapon/Metal"] = new("#3A3D42FF", 0.5f),
        ["Weapon/Grip"] = new("#6B4A33FF"),
        ["Weapon/Accent"] = new("#F2B33DFF", 0.4f),
        ["Weapon/Glow"] = new("#7FE7FFFF", 0.5f, "#39C6F0FF"),
        ["Bullet/Core"] = new("#FFF4C2FF", 0.5f, "#FFD35AFF", Unlit: true),
        ["Bullet/Trail"] = new("#FFE7A0FF", 0f, "#FFB84DFF", Unlit: true),
        ["Effect/Flash"] = new("#FFE08AFF", 0f, "#FFC23AFF", Unlit: true, RenderQueue: 3000),
        ["Effect/Dust"] = new("#E7D2B0FF", 0f, Unlit: true, RenderQueue: 3000),
        ["Effect/Spark"] = new("#FFB347FF", 0f, "#FF8A1FFF", Unlit: true, RenderQueue: 3000),
        ["Effect/Portal"] = new("#FFE39AFF", 0f, "#FFC94DFF", Unlit: true, RenderQueue: 3000),
        ["Effect/Coin"] = new("#FFD23FFF", 0f, "#E0A800FF", Unlit: true, RenderQueue: 3000),
    };

    /// <summary>The material file: shader, colour, emission, smoothness, render queue.</summary>
    public static string MaterialFile(Paint p)
    {
        var o = new JsonObject
        {
            ["shader"] = p.Unlit ? "Unlit" : "Lit",
            ["color"] = p.Color,
            ["smoothness"] = p.Smoothness,
            ["renderQueue"] = p.RenderQueue,
        };
        if (p.Emission != null) o["emission"] = p.Emission;
        return o.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
