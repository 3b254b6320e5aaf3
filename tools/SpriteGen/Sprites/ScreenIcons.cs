using System.Numerics;
using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>White glyphs of the popups (video, home, restart, music, vibration) and the waiting spinner.</summary>
public static class ScreenIcons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Video camera: a rounded body with a lens cone to the right and a play notch cut in the body.</summary>
    public static void Video(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var body = Sdf.RoundBox(V(w * 0.4f, h * 0.5f), V(w * 0.3f, h * 0.24f), w * 0.08f);
        var lens = Sdf.Grow(Sdf.Polygon(V(w * 0.7f, h * 0.44f), V(w * 0.92f, h * 0.3f), V(w * 0.92f, h * 0.7f), V(w * 0.7f, h * 0.56f)), 2);
        c.Fill(Sdf.Union(body, lens), Rgba.White);
        c.Erase(Sdf.Grow(Sdf.Polygon(V(w * 0.32f, h * 0.37f), V(w * 0.52f, h * 0.5f), V(w * 0.32f, h * 0.63f)), 1.5f));
    }

    public static void Home(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var roof = Sdf.Grow(Sdf.Polygon(V(w * 0.5f, h * 0.16f), V(w * 0.86f, h * 0.48f), V(w * 0.14f, h * 0.48f)), 3);
        var walls = Sdf.RoundBox(V(w * 0.5f, h * 0.62f), V(w * 0.26f, h * 0.2f), 4);
        c.Fill(Sdf.Union(roof, walls), Rgba.White);
        c.Erase(Sdf.RoundBox(V(w * 0.5f, h * 0.7f), V(w * 0.08f, h * 0.13f), 3));
    }

    /// <summary>Restart: an open ring turning clockwise with an arrow head at its upper end.</summary>
    public static void Restart(Canvas c)
    {
        float w = c.Width, h = c.Height, r = w * 0.28f;
        var ctr = V(w * 0.5f, h * 0.54f);
        var ring = Sdf.Arc(ctr, r, 2.55f, w * 0.11f, -MathF.PI / 2 + 0.55f);
        var tip = ctr + new Vector2(MathF.Cos(-MathF.PI / 2 - 0.05f), MathF.Sin(-MathF.PI / 2 - 0.05f)) * r;
        var head = Sdf.Grow(Sdf.Polygon(tip + V(-w * 0.02f, -h * 0.17f), tip + V(w * 0.19f, 0), tip + V(-w * 0.02f, h * 0.17f)), 2);
        c.Fill(Sdf.Union(ring, head), Rgba.White);
    }

    private static Shape Note(float w, float h) => Sdf.Union(
        Sdf.Ellipse(V(w * 0.32f, h * 0.72f), V(w * 0.12f, h * 0.09f)),
        Sdf.Ellipse(V(w * 0.7f, h * 0.64f), V(w * 0.12f, h * 0.09f)),
        Sdf.RoundBox(V(w * 0.415f, h * 0.46f), V(w * 0.035f, h * 0.26f), 2),
        Sdf.RoundBox(V(w * 0.795f, h * 0.38f), V(w * 0.035f, h * 0.26f), 2),
        Sdf.Grow(Sdf.Polygon(V(w * 0.38f, h * 0.2f), V(w * 0.83f, h * 0.12f), V(w * 0.83f, h * 0.24f), V(w * 0.38f, h * 0.32f)), 1.5f));

    public static void MusicOn(Canvas c) => c.Fill(Note(c.Width, c.Height), Rgba.White);

    public static void MusicOff(Canvas c) => Crossed(c, Note(c.Width, c.Height));

    private static Shape Phone(float w, float h) => Sdf.Subtract(
        Sdf.RoundBox(V(w * 0.5f, h * 0.5f), V(w * 0.17f, h * 0.33f), w * 0.06f),
        Sdf.RoundBox(V(w * 0.5f, h * 0.47f), V(w * 0.11f, h * 0.23f), 2));

    private static Shape Buzz(float w, float h)
    {
        Shape Zig(float x, float dir) => Sdf.Union(
            Sdf.Segment(V(x, h * 0.3f), V(x + dir * w * 0.06f, h * 0.4f), w * 0.028f),
            Sdf.Segment(V(x + dir * w * 0.06f, h * 0.4f), V(x, h * 0.5f), w * 0.028f),
            Sdf.Segment(V(x, h * 0.5f), V(x + dir * w * 0.06f, h * 0.6f), w * 0.028f),
            Sdf.Segment(V(x + dir * w * 0.06f, h * 0.6f), V(x, h * 0.7f), w * 0.028f));
        return Sdf.Union(Zig(w * 0.2f, -1), Zig(w * 0.8f, 1));
    }

    public static void VibrateOn(Canvas c) => c.Fill(Sdf.Union(Phone(c.Width, c.Height), Buzz(c.Width, c.Height)), Rgba.White);

    public static void VibrateOff(Canvas c) => Crossed(c, Phone(c.Width, c.Height));

    /// <summary>A glyph struck through from upper left to lower right, with a clear gap each side of the stroke.</summary>
    private static void Crossed(Canvas c, Shape glyph)
    {
        float w = c.Width, h = c.Height;
        var a = V(w * 0.16f, h * 0.14f);
        var b = V(w * 0.84f, h * 0.86f);
        c.Fill(Sdf.Subtract(glyph, Sdf.Segment(a, b, w * 0.1f)), Rgba.White);
        c.Fill(Sdf.Segment(a, b, w * 0.045f), Rgba.White);
    }

    /// <summary>Waiting spinner: twelve rounded spokes fading round the circle; turn the image to animate it.</summary>
    public static void Spinner(Canvas c)
    {
        float w = c.Width, r0 = w * 0.22f, r1 = w * 0.42f;
        for (int i = 0; i < 12; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 6;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(Sdf.Segment(c.Centre + dir * r0, c.Centre + dir * r1, w * 0.045f), Rgba.White.WithAlpha(0.15f + 0.85f * (i + 1) / 12f));
        }
    }

    /// <summary>A thick ring for round count-down bars: fill it radially; the track is the same sprite, tinted.</summary>
    public static void Ring(Canvas c)
    {
        float r = c.Width / 2f - 2, t = c.Width * 0.09f;
        c.Fill(Sdf.Ring(c.Centre, r - t / 2, t), Rgba.White);
    }

    /// <summary>A pill (fully rounded ends) for toasts and small tags; its ends keep their shape when stretched.</summary>
    public static void Pill(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Sdf.RoundBox(c.Centre, V(w / 2f - 1, h / 2f - 1), h / 2f - 1), Rgba.White);
    }
}
