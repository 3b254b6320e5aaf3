using System.Numerics;

namespace Slowfire.Tools.SpriteGen.Drawing;

/// <summary>
/// Signed distance functions in pixel units (negative inside). Shapes are drawn from these, so every
/// edge is anti-aliased the same way and outlines, shadows and cut-outs are just offsets of one function.
/// </summary>
public delegate float Shape(Vector2 p);

public static class Sdf
{
    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        // Scaled-circle approximation; accurate enough for soft and small ellipses.
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Shape RoundBox(Vector2 c, Vector2 half, float r) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    /// <summary>A capsule: the segment a–b thickened by r.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>Any simple polygon (either winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>Regular star with n points, outer radius r and inner radius ratio (0..1), first point up.</summary>
    public static Shape Star(Vector2 c, float r, int n, float innerRatio, float rotation = 0f)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = -MathF.PI / 2 + rotation + i * MathF.PI / n;
            float rr = i % 2 == 0 ? r : r * innerRatio;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(pts);
    }

    /// <summary>Ring of radius r and thickness w around c.</summary>
    public static Shape Ring(Vector2 c, float r, float w) => p => MathF.Abs(Vector2.Distance(p, c) - r) - w / 2;

    /// <summary>Arc of radius r, half-opening angle (radians) around direction <paramref name="dir"/>, round caps of radius w/2.</summary>
    public static Shape Arc(Vector2 c, float r, float halfAngle, float w, float dir)
    {
        var sc = new Vector2(MathF.Sin(halfAngle), MathF.Cos(halfAngle));
        float cos = MathF.Cos(-dir + MathF.PI / 2), sin = MathF.Sin(-dir + MathF.PI / 2);
        return p =>
        {
            // rotate so the arc's middle points along +y (y down canvas, so "up" is -y; we use +y as the axis)
            var d = p - c;
            var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            q.X = MathF.Abs(q.X);
            float k = sc.Y * q.X > sc.X * q.Y ? Vector2.Distance(q, sc * r) : MathF.Abs(q.Length() - r);
            return k - w / 2;
        };
    }

    public static Shape Union(params Shape[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>Smooth union: blends shapes with a fillet of size k (for organic forms like the hand).</summary>
    public static Shape SmoothUnion(float k, params Shape[] s) => p =>
    {
        float d = s[0](p);
        for (int i = 1; i < s.Length; i++)
        {
            float e = s[i](p);
            float h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
            d = e + (d - e) * h - k * h * (1 - h);
        }
        return d;
    };

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    public static Shape Grow(Shape a, float by) => p => a(p) - by;

    /// <summary>Rotates a shape by <paramref name="radians"/> about <paramref name="pivot"/>.</summary>
    public static Shape Rotate(Shape a, Vector2 pivot, float radians)
    {
        float cos = MathF.Cos(-radians), sin = MathF.Sin(-radians);
        return p =>
        {
            var d = p - pivot;
            return a(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }
}
