/*
 * Stores a box as centre and half size, and derives min, max and size from them on each read. Both
 * Encapsulate overloads grow it through SetMinMax, which rebuilds the two fields from opposite
 * corners. A default value is a point at the origin, so growing one keeps the origin inside.
 */
using System.Numerics;

namespace Slowfire.Engine;

/// <summary>Axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 mn, Vector3 mx)
    {
        // Extents must be set first, as the centre is built from them: corners 2 and 6 give
        // extents 2, then centre 4.
        extents = (mx - mn) * 0.5f;
        center = mn + extents;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// Faces count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>The world box around this local box after <paramref name="m"/> (row-vector matrix).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Each local half axis adds its absolute reach along the world axes, so half sizes 1, 1
        // turned 45° about z reach about 1.41 in x and y.
        var ax = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * extents.X;
        var ay = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * extents.Y;
        var az = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * extents.Z;
        // Doubled because the constructor takes the full size and halves it.
        return new Bounds(c, (ax + ay + az) * 2f);
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
