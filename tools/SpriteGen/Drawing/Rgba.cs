/*
 * Holds the colour value that drawing code passes around, plus a fixed palette parsed from hex
 * strings. Alpha stays separate from the colour channels here, and Canvas multiplies it in when
 * blending.
 */
using System.Globalization;

namespace Slowfire.Tools.SpriteGen.Drawing;

/// <summary>Straight (not premultiplied) colour with float channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string h = hex.TrimStart('#');
        // Reads two hex digits at offset i, so C9 becomes 201 / 255, about 0.79. Fewer than six
        // digits throws, and without a full alpha pair the colour is opaque.
        float C(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    /// <summary>
    /// Replaces the alpha rather than scaling the existing one.
    /// </summary>
    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping lets gradients pass positions beyond their ends and get the end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba Grey(float v, float a = 1f) => new(v, v, v, a);
}

/// <summary>The warm house palette used by the sprites and the icon.</summary>
public static class Palette
{
    /// <summary>
    /// These are parsed when the type is initialised, so one malformed string makes the whole
    /// palette fail on first use.
    /// </summary>
    public static readonly Rgba Cream = Rgba.Hex("#FFF4E0");
    public static readonly Rgba Gold = Rgba.Hex("#FFC93C");
    public static readonly Rgba GoldLight = Rgba.Hex("#FFE58A");
    public static readonly Rgba GoldDark = Rgba.Hex("#D98E04");
    public static readonly Rgba GoldEdge = Rgba.Hex("#A8620A");
    public static readonly Rgba Orange = Rgba.Hex("#FF8A3D");
    public static readonly Rgba Coral = Rgba.Hex("#F0584A");
    public static readonly Rgba Red = Rgba.Hex("#D93A3A");
    public static readonly Rgba Brown = Rgba.Hex("#5A3325");
    public static readonly Rgba Plum = Rgba.Hex("#7A2E4A");
}
