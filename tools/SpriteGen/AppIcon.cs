/*
 * Paints the icon back to front on one canvas, so the order of the calls decides what covers what:
 * shadow, tile, swirl, crosshair, then bullet. Each element is a distance function from Sdf that
 * Canvas turns into edge coverage. Positions and widths are written for a 256-pixel icon and
 * multiplied by one scale factor, so a new measurement must be scaled as well.
 */
using System.Numerics;
using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen;

/// <summary>
/// The application icon: a cream crosshair on a warm orange-to-coral tile, wrapped in a slow-motion swirl
/// of fading arcs, with a small bullet streaking into the centre.
/// </summary>
public static class AppIcon
{
    public static Canvas Render(int size = 256)
    {
        var c = new Canvas(size, size);
        float s = size / 256f;
        var ctr = c.Centre;
        var tile = Sdf.RoundBox(ctr, new Vector2(size / 2f - 6 * s), 52 * s);
        c.Shadow(tile, new Vector2(0, 4 * s), 8 * s, 0.35f);
        c.Fill(tile, p =>
        {
            // Runs from 0 at the top left corner to 1 at the bottom right. The glow below mixes in
            // 60% at the centre and about 22% at 90 units out, since exp(-1) is roughly 0.37.
            float t = (p.X + p.Y) / (2f * size);
            var bg = Rgba.Lerp(Rgba.Hex("#FFB347"), Palette.Coral, t);
            float glow = MathF.Exp(-Vector2.DistanceSquared(p, ctr) / (90 * 90 * s * s));
            return Rgba.Lerp(bg, Rgba.Hex("#FFD27A"), glow * 0.6f);
        });

        // slow-motion swirl: three arcs stepping outwards, each thinner and fainter
        float[] radii = [70, 88, 104];
        float[] widths = [9, 7, 5];
        float[] alphas = [0.85f, 0.6f, 0.38f];
        for (int i = 0; i < 3; i++)
        {
            // Angles are in radians with y pointing down, so -2.3 faces the upper left. Each arc
            // turns 0.9 further and has a shorter, fainter partner on the opposite side.
            float dir = -2.3f + i * 0.9f;
            var arc = Sdf.Arc(ctr, radii[i] * s, 1.15f - i * 0.15f, widths[i] * s, dir);
            c.Fill(arc, Palette.Cream.WithAlpha(alphas[i]));
            var arc2 = Sdf.Arc(ctr, radii[i] * s, 0.8f - i * 0.12f, widths[i] * s, dir + MathF.PI);
            c.Fill(arc2, Palette.Cream.WithAlpha(alphas[i] * 0.8f));
        }

        // crosshair
        var ringShape = Sdf.Ring(ctr, 46 * s, 12 * s);
        var ticks = Sdf.Union(
            Sdf.Segment(ctr + new Vector2(0, -72 * s), ctr + new Vector2(0, -30 * s), 6 * s),
            Sdf.Segment(ctr + new Vector2(0, 30 * s), ctr + new Vector2(0, 72 * s), 6 * s),
            Sdf.Segment(ctr + new Vector2(-72 * s, 0), ctr + new Vector2(-30 * s, 0), 6 * s),
            Sdf.Segment(ctr + new Vector2(30 * s, 0), ctr + new Vector2(72 * s, 0), 6 * s));
        // Joining ring and ticks first makes the grown brown copy outline the whole figure, with
        // no brown lines where the ticks cross the ring.
        var cross = Sdf.Union(ringShape, ticks);
        c.Shadow(cross, new Vector2(0, 4 * s), 8 * s, 0.3f, Palette.Plum);
        c.Fill(Sdf.Grow(cross, 3 * s), Palette.Brown);
        c.Fill(cross, Palette.Cream);
        c.Fill(Sdf.Circle(ctr, 13 * s), Palette.Brown);
        c.Fill(Sdf.Circle(ctr, 10 * s), Palette.Red);
        c.Fill(Sdf.Circle(ctr + new Vector2(-3 * s, -3 * s), 3.5f * s), Rgba.White.WithAlpha(0.8f));

        // bullet with a speed trail, coming in from the lower left
        var dirV = Vector2.Normalize(new Vector2(1, -1));
        var tip = ctr + new Vector2(-30 * s, 30 * s);
        for (int k = 0; k < 3; k++)
        {
            var off = new Vector2(-dirV.Y, dirV.X) * ((k - 1) * 9 * s);
            // The middle streak starts 44 units behind the tip and is 34 long, while the outer two
            // start at 26 and are 26 long. The outer ones begin beside the body, which is drawn
            // later and covers their inner edges.
            var a = tip - dirV * (26 + 18 * (k == 1 ? 1 : 0)) * s + off;
            var b = a - dirV * (34 - 8 * MathF.Abs(k - 1)) * s;
            c.Fill(Sdf.Segment(a, b, 2.8f * s), Palette.Cream.WithAlpha(0.75f));
        }
        var body = Sdf.Segment(tip - dirV * 24 * s, tip - dirV * 6 * s, 8 * s);
        c.Fill(Sdf.Grow(body, 3 * s), Palette.Brown);
        // The dot product measures distance across the bullet, from -8 to 8 units, which maps to 0
        // to 1: light gold on the lower right side, dark on the upper left.
        c.Fill(body, p => Rgba.Lerp(Palette.GoldLight, Palette.GoldDark, Vector2.Dot(p - tip, new Vector2(dirV.Y, -dirV.X)) / (16 * s) + 0.5f));
        return c;
    }
}
