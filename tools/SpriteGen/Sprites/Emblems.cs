using System.Numerics;
using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>Full-colour emblems that keep their own colours: the coin and the star.</summary>
public static class Emblems
{
    /// <summary>Gold coin: dark rim, raised face with a vertical gradient, embossed star, a glint.</summary>
    public static void Coin(Canvas c)
    {
        var ctr = c.Centre;
        float r = c.Width / 2f - 3;
        c.Fill(Sdf.Circle(ctr + new Vector2(0, 2), r), Palette.GoldEdge);
        c.Fill(Sdf.Circle(ctr, r - 1), Palette.GoldDark);
        var face = Sdf.Circle(ctr, r * 0.8f);
        c.Fill(face, p => Rgba.Lerp(Palette.GoldLight, Palette.Gold, (p.Y - (ctr.Y - r)) / (2 * r)));
        c.Fill(Sdf.Ring(ctr, r * 0.8f, 2.5f), Palette.GoldDark.WithAlpha(0.8f));
        var star = Sdf.Grow(Sdf.Star(ctr + new Vector2(0, 1), r * 0.45f, 5, 0.48f), -1f);
        c.Fill(Sdf.Grow(star, 1.5f), Palette.GoldDark);
        c.Fill(Sdf.Grow(star, -1.5f), Palette.GoldLight);
        var glint = Sdf.Rotate(Sdf.Ellipse(ctr + new Vector2(-r * 0.42f, -r * 0.42f), new Vector2(r * 0.2f, r * 0.08f)), ctr + new Vector2(-r * 0.42f, -r * 0.42f), -0.8f);
        c.Fill(glint, Rgba.White.WithAlpha(0.75f));
    }

    /// <summary>Gold star with rounded points, a darker edge and a lighter upper half.</summary>
    public static void Star(Canvas c)
    {
        var ctr = c.Centre + new Vector2(0, c.Height * 0.04f);
        float r = c.Width / 2f - 8;
        var star = Sdf.Grow(Sdf.Star(ctr, r - 6, 5, 0.5f), 6f);
        c.Shadow(star, new Vector2(0, 4), 8, 0.3f);
        c.Fill(Sdf.Grow(star, 1), Palette.GoldEdge);
        c.Fill(Sdf.Grow(star, -4), p => Rgba.Lerp(Palette.GoldLight, Palette.GoldDark, (p.Y - (ctr.Y - r)) / (2 * r)));
        var upper = Sdf.Intersect(Sdf.Grow(star, -10), p => p.Y - (ctr.Y - r * 0.05f));
        c.Fill(upper, Rgba.White.WithAlpha(0.28f));
    }
}
