/*
 * Paints glyphs by combining distance shapes and then filling them on the canvas the caller
 * supplies. Points are fractions of the canvas width and height with y running down, so layouts
 * follow the sprite size, but several corner radii, grow amounts and shadow offsets are fixed
 * pixels and do not scale. Order matters wherever a method paints more than once: later fills
 * cover earlier ones, and Erase can only cut what is already there. The two sound icons share one
 * speaker shape.
 */
using System.Numerics;
using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>White glyph icons (tinted by the game) and the pointer hand.</summary>
public static class Icons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Arrow pointing right (+x); rotate it for other directions.</summary>
    public static void Arrow(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var head = Sdf.Polygon(V(w * 0.52f, h * 0.14f), V(w * 0.9f, h * 0.5f), V(w * 0.52f, h * 0.86f));
        var shaft = Sdf.RoundBox(V(w * 0.36f, h * 0.5f), V(w * 0.25f, h * 0.13f), 4);
        // Shrinking the head by 5 first cancels the final grow, so the head keeps its size while
        // the shaft gains 5 pixels a side: at 96 pixels its half-height goes from about 12.5 to
        // 17.5.
        var arrow = Sdf.Grow(Sdf.Union(Sdf.Grow(head, -5), shaft), 5);
        c.Shadow(arrow, V(0, 3), 6, 0.3f);
        c.Fill(arrow, Rgba.White);
    }

    public static void Pause(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var bars = Sdf.Union(
            Sdf.RoundBox(V(w * 0.34f, h * 0.5f), V(w * 0.1f, h * 0.32f), 6),
            Sdf.RoundBox(V(w * 0.66f, h * 0.5f), V(w * 0.1f, h * 0.32f), 6));
        c.Fill(bars, Rgba.White);
    }

    public static void Play(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // The triangle sits right of the middle on purpose of balance: its corners average (0.32 +
        // 0.32 + 0.8) / 3 = 0.48 of the width, close to the centre.
        var tri = Sdf.Polygon(V(w * 0.32f, h * 0.2f), V(w * 0.8f, h * 0.5f), V(w * 0.32f, h * 0.8f));
        c.Fill(Sdf.Grow(tri, 6), Rgba.White);
    }

    public static void Close(Canvas c)
    {
        float w = c.Width, h = c.Height, t = w * 0.085f;
        var x = Sdf.Union(
            Sdf.Segment(V(w * 0.25f, h * 0.25f), V(w * 0.75f, h * 0.75f), t),
            Sdf.Segment(V(w * 0.75f, h * 0.25f), V(w * 0.25f, h * 0.75f), t));
        c.Fill(x, Rgba.White);
    }

    /// <summary>
    /// Stays in the left half, ending near 0.45 of the width, which leaves the right side free for
    /// waves or a cross. Returns an unpainted shape so callers can fill everything in one pass.
    /// </summary>
    private static Shape Speaker(float w, float h)
    {
        var box = Sdf.RoundBox(V(w * 0.2f, h * 0.5f), V(w * 0.09f, h * 0.13f), 3);
        var cone = Sdf.Grow(Sdf.Polygon(V(w * 0.2f, h * 0.37f), V(w * 0.45f, h * 0.17f), V(w * 0.45f, h * 0.83f), V(w * 0.2f, h * 0.63f)), 2);
        return Sdf.Union(box, cone);
    }

    public static void SoundOn(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // Both arcs are centred on the middle of the cone's wide edge; if the cone moves in
        // Speaker, move this point too.
        var waves = Sdf.Union(
            Sdf.Arc(V(w * 0.45f, h * 0.5f), w * 0.15f, 0.75f, w * 0.07f, 0f),
            Sdf.Arc(V(w * 0.45f, h * 0.5f), w * 0.32f, 0.78f, w * 0.07f, 0f));
        c.Fill(Sdf.Union(Speaker(w, h), waves), Rgba.White);
    }

    public static void SoundOff(Canvas c)
    {
        float w = c.Width, h = c.Height, t = w * 0.06f;
        var x = Sdf.Union(
            Sdf.Segment(V(w * 0.6f, h * 0.36f), V(w * 0.86f, h * 0.64f), t),
            Sdf.Segment(V(w * 0.86f, h * 0.36f), V(w * 0.6f, h * 0.64f), t));
        c.Fill(Sdf.Union(Speaker(w, h), x), Rgba.White);
    }

    /// <summary>Side view of a chunky pistol, muzzle to the right, grip raked back, trigger guard open.</summary>
    public static void Gun(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var slide = Sdf.RoundBox(V(w * 0.52f, h * 0.3f), V(w * 0.4f, h * 0.13f), 7);
        var grip = Sdf.Grow(Sdf.Polygon(V(w * 0.16f, h * 0.4f), V(w * 0.38f, h * 0.4f), V(w * 0.3f, h * 0.86f), V(w * 0.1f, h * 0.84f)), 6);
        // Intersecting with this half-plane keeps only points below 0.44 of the height, where the
        // expression is negative, so the ring's top does not show. On a 96-pixel height the cut is
        // at y = 42.2, inside the slide, which reaches 41.3 plus its join with the grip.
        var guard = Sdf.Intersect(Sdf.Ring(V(w * 0.5f, h * 0.46f), h * 0.15f, h * 0.07f), p => h * 0.44f - p.Y);
        var trigger = Sdf.Segment(V(w * 0.47f, h * 0.44f), V(w * 0.45f, h * 0.55f), 3.5f);
        var sight = Sdf.RoundBox(V(w * 0.86f, h * 0.15f), V(w * 0.025f, h * 0.04f), 2);
        var gun = Sdf.Union(slide, grip, guard, trigger, sight);
        c.Fill(gun, Rgba.White);
        // slide serrations and a grip panel line read as detail even when tinted one colour
        for (int i = 0; i < 4; i++)
            c.Erase(Sdf.RoundBox(V(w * (0.2f + 0.04f * i), h * 0.3f), V(w * 0.007f, h * 0.075f), 1));
        c.Erase(Sdf.Segment(V(w * 0.6f, h * 0.3f), V(w * 0.88f, h * 0.3f), 1.6f));
    }

    /// <summary>Skull: cranium and jaw in white, eyes, nose and tooth gaps cut through.</summary>
    public static void Skull(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var cranium = Sdf.Circle(V(w * 0.5f, h * 0.42f), w * 0.36f);
        var jaw = Sdf.RoundBox(V(w * 0.5f, h * 0.74f), V(w * 0.2f, h * 0.13f), w * 0.08f);
        // The blend width softens the join between cranium and jaw, where a plain union would
        // leave a hard notch.
        var skull = Sdf.SmoothUnion(w * 0.06f, cranium, jaw);
        c.Fill(skull, Rgba.White);
        c.Erase(Sdf.Ellipse(V(w * 0.35f, h * 0.46f), V(w * 0.11f, h * 0.12f)));
        c.Erase(Sdf.Ellipse(V(w * 0.65f, h * 0.46f), V(w * 0.11f, h * 0.12f)));
        c.Erase(Sdf.Grow(Sdf.Polygon(V(w * 0.5f, h * 0.58f), V(w * 0.545f, h * 0.66f), V(w * 0.455f, h * 0.66f)), 1.5f));
        // Three gaps centred on the jaw, at 0.41, 0.5 and 0.59 of the width.
        for (int i = -1; i <= 1; i++)
            c.Erase(Sdf.Segment(V(w * (0.5f + 0.09f * i), h * 0.775f), V(w * (0.5f + 0.09f * i), h * 0.83f), w * 0.018f));
    }

    /// <summary>
    /// Tutorial pointer: a white hand with the index finger pointing up, a dark outline and a cuff.
    /// Its fingertip (the point that "touches") is at (0.42, 0.06) of the sprite.
    /// </summary>
    public static void Hand(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var palm = Sdf.RoundBox(V(w * 0.55f, h * 0.62f), V(w * 0.2f, h * 0.17f), w * 0.1f);
        var index = Sdf.Segment(V(w * 0.42f, h * 0.14f), V(w * 0.42f, h * 0.55f), w * 0.075f);
        var middle = Sdf.Segment(V(w * 0.56f, h * 0.44f), V(w * 0.58f, h * 0.52f), w * 0.07f);
        var ring = Sdf.Segment(V(w * 0.68f, h * 0.47f), V(w * 0.69f, h * 0.54f), w * 0.065f);
        var little = Sdf.Segment(V(w * 0.78f, h * 0.52f), V(w * 0.78f, h * 0.58f), w * 0.055f);
        var thumb = Sdf.Segment(V(w * 0.3f, h * 0.7f), V(w * 0.2f, h * 0.55f), w * 0.07f);
        var hand = Sdf.SmoothUnion(w * 0.03f, palm, index, middle, ring, little, thumb);
        var cuff = Sdf.RoundBox(V(w * 0.57f, h * 0.86f), V(w * 0.19f, h * 0.07f), 6);
        var outline = Palette.Brown;
        c.Shadow(Sdf.Union(hand, cuff), V(4, 5), 8, 0.3f);
        // Must come before the white and cuff fills: they cover all but the outer 4.5 pixels, and
        // that remainder is the outline.
        c.Fill(Sdf.Grow(Sdf.Union(hand, cuff), 4.5f), outline);
        c.Fill(hand, Rgba.White);
        // knuckle creases between the curled fingers
        foreach (float x in new[] { 0.5f, 0.63f, 0.735f })
            c.Fill(Sdf.Segment(V(w * x, h * 0.5f), V(w * x, h * 0.57f), 1.6f), outline);
        c.Fill(cuff, Palette.Orange);
        // Recolours only the cuff below 0.88 of the height; the cuff spans 0.79 to 0.93, so the
        // band is its lower third or so.
        c.Fill(Sdf.Intersect(cuff, p => p.Y - h * 0.88f), Palette.Coral);
    }
}
