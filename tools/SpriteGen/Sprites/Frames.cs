using System.Numerics;
using Slowfire.Tools.SpriteGen.Drawing;

namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>
/// Stretchable and plain shapes, drawn white or in greys so the game can tint them to any colour:
/// panels, buttons, bars, discs, shadows and the vignette.
/// </summary>
public static class Frames
{
    /// <summary>Rounded panel, flat white inside so the nine-slice centre stretches cleanly.</summary>
    public static void Panel(Canvas c)
    {
        var box = Sdf.RoundBox(c.Centre, c.Size / 2 - new Vector2(2), 30);
        c.Fill(box, Rgba.White);
    }

    /// <summary>Rounded panel with a darker rim, for framed boxes (coin box, dialogs).</summary>
    public static void PanelFramed(Canvas c)
    {
        var outer = Sdf.RoundBox(c.Centre, c.Size / 2 - new Vector2(2), 30);
        c.Fill(outer, Rgba.Grey(0.72f));
        c.Fill(Sdf.Grow(outer, -6), Rgba.White);
    }

    /// <summary>
    /// Casual "candy" button: a white face, its lower part a shade darker, over a grey lip at the bottom.
    /// Tinting keeps the shading, so one sprite serves every colour of button.
    /// </summary>
    public static void Button(Canvas c)
    {
        const float lip = 10f, r = 34f;
        var half = new Vector2(c.Width / 2f - 3, (c.Height - lip) / 2f - 3);
        var lipBox = Sdf.RoundBox(c.Centre + new Vector2(0, lip / 2), half, r);
        var face = Sdf.RoundBox(c.Centre - new Vector2(0, lip / 2), half, r);
        c.Shadow(lipBox, new Vector2(0, 3), 8, 0.25f);
        c.Fill(lipBox, Rgba.Grey(0.68f));
        c.Fill(face, Rgba.White);
        var lowerShade = Sdf.Intersect(face, p => (c.Centre.Y - lip / 2 + 8) - p.Y);
        c.Fill(lowerShade, Rgba.Grey(0.92f));
    }

    public static void Circle(Canvas c) => c.Fill(Sdf.Circle(c.Centre, c.Width / 2f - 1), Rgba.White);

    /// <summary>Soft round shadow blob for characters (black, alpha falling off smoothly to the rim).</summary>
    public static void ShadowBlob(Canvas c)
    {
        float r = c.Width / 2f - 1;
        c.Paint(p =>
        {
            float d = Vector2.Distance(p, c.Centre) / r;
            float a = d >= 1 ? 0 : MathF.Pow(1 - d * d, 1.6f) * 0.6f;
            return Rgba.Black.WithAlpha(a);
        });
    }

    /// <summary>Progress bar track: a capsule with a darker rim and a slightly shaded inside.</summary>
    public static void ProgressBackground(Canvas c)
    {
        var cap = Sdf.RoundBox(c.Centre, c.Size / 2 - new Vector2(1), c.Height / 2f - 1);
        c.Fill(cap, Rgba.Grey(0.55f));
        c.Fill(Sdf.Grow(cap, -3), Rgba.Grey(0.82f));
    }

    /// <summary>Progress bar fill: a white capsule, lighter above its middle.</summary>
    public static void ProgressFill(Canvas c)
    {
        var cap = Sdf.RoundBox(c.Centre, c.Size / 2 - new Vector2(3), c.Height / 2f - 3);
        c.Fill(cap, p => p.Y < c.Centre.Y ? Rgba.White : Rgba.Grey(0.86f));
    }

    /// <summary>Black vignette: clear centre, darkening towards the corners; stretch over the screen.</summary>
    public static void Vignette(Canvas c)
    {
        c.Paint(p =>
        {
            var q = (p - c.Centre) / (c.Size / 2);
            float d = q.Length() / MathF.Sqrt(2f);
            float t = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
            return Rgba.Black.WithAlpha(0.75f * t * t * (3 - 2 * t));
        });
    }

    /// <summary>Soft particle: white with a gaussian falloff.</summary>
    public static void ParticleDot(Canvas c)
    {
        float r = c.Width / 2f;
        c.Paint(p =>
        {
            float d = Vector2.Distance(p, c.Centre) / r;
            return Rgba.White.WithAlpha(d >= 1 ? 0 : MathF.Exp(-d * d * 5f) * (1 - d));
        });
    }

    /// <summary>Four-pointed spark: thin glowing rays and a bright core.</summary>
    public static void Spark(Canvas c)
    {
        float r = c.Width / 2f;
        c.Paint(p =>
        {
            var q = Vector2.Abs(p - c.Centre) / r;
            float core = MathF.Exp(-q.LengthSquared() * 30f);
            float rayX = MathF.Exp(-q.Y * q.Y * 900f) * MathF.Max(0, 1 - q.X);
            float rayY = MathF.Exp(-q.X * q.X * 900f) * MathF.Max(0, 1 - q.Y);
            float glow = MathF.Exp(-q.LengthSquared() * 6f) * 0.35f;
            return Rgba.White.WithAlpha(Math.Clamp(core + rayX + rayY + glow, 0, 1) * (q.Length() < 1 ? 1 : 0));
        });
    }

    /// <summary>Light rays behind a reward: 12 soft white beams fading out from the centre (rotate it).</summary>
    public static void LightRays(Canvas c)
    {
        float r = c.Width / 2f;
        c.Paint(p =>
        {
            var d = p - c.Centre;
            float dist = d.Length() / r;
            if (dist >= 1) return Rgba.White.WithAlpha(0);
            float ang = MathF.Atan2(d.Y, d.X);
            float beam = 0.5f + 0.5f * MathF.Cos(ang * 12f);
            beam = Math.Clamp((beam - 0.35f) / 0.3f, 0f, 1f);
            float fade = MathF.Pow(1 - dist, 1.3f);
            float core = MathF.Exp(-dist * dist * 12f) * 0.5f;
            return Rgba.White.WithAlpha(Math.Clamp(beam * fade * 0.8f + core, 0, 1));
        });
    }

    /// <summary>Joystick base: a faint disc inside a bright ring with four small direction notches.</summary>
    public static void JoystickBase(Canvas c)
    {
        float r = c.Width / 2f - 4;
        c.Fill(Sdf.Circle(c.Centre, r), Rgba.White.WithAlpha(0.22f));
        c.Fill(Sdf.Ring(c.Centre, r - 4, 7), Rgba.White.WithAlpha(0.85f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = c.Centre + dir * (r - 22);
            var tri = Sdf.Polygon(tip, tip - dir * 16 + side * 14, tip - dir * 16 - side * 14);
            c.Fill(Sdf.Grow(tri, 1.5f), Rgba.White.WithAlpha(0.7f));
        }
    }

    /// <summary>Joystick knob: white disc with a soft drop shadow and gentle radial shading.</summary>
    public static void JoystickKnob(Canvas c)
    {
        float r = c.Width / 2f - 10;
        var disc = Sdf.Circle(c.Centre - new Vector2(0, 2), r);
        c.Shadow(disc, new Vector2(0, 5), 10, 0.35f);
        c.Fill(disc, p =>
        {
            float d = Vector2.Distance(p, c.Centre - new Vector2(r * 0.3f, r * 0.35f)) / (r * 2);
            return Rgba.Grey(1f - 0.16f * d * d);
        });
        c.Fill(Sdf.Ring(c.Centre - new Vector2(0, 2), r - 2, 2.5f), Rgba.Grey(0.8f, 0.6f));
    }
}
