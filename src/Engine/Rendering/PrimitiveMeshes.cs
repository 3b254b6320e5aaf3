/*
 * Builds the vertex, normal, UV and triangle data of the basic shapes and keeps one mesh per shape
 * for sharing. Get looks in the per-runtime cache and calls Build on a miss; Build picks the
 * shape's generator. Each generator adds vertices to a Builder, joins them by index, and lets the
 * Builder settle winding and produce the Mesh.
 */
using System.Numerics;

namespace Slowfire.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// The built-in shapes, generated in code (cube 1 unit, sphere diameter 1, capsule and cylinder 2 high and 1 wide,
/// plane 10×10 facing +y, quad 1×1 facing −z). One shared mesh per shape.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 32;
    private sealed class State
    {
        public readonly Dictionary<PrimitiveType, Mesh> sShared = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// Callers receive the same instance, so changing its data changes the shape for everyone who
    /// uses it. A cached mesh that has been destroyed is replaced by a new one on the next call.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        var shared = S.sShared;
        if (!shared.TryGetValue(type, out var m) || !EngineObject.IsAlive(m))
            shared[type] = m = Build(type);
        return m;
    }

    /// <summary>
    /// Makes a new mesh on each call, outside the cache. The ring count is per hemisphere: 16 for
    /// the sphere, 8 for the capsule.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Lathe("Sphere", 0.5f, 0f, Segments / 2),
        PrimitiveType.Capsule => Lathe("Capsule", 0.5f, 0.5f, Segments / 4),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Grid("Plane", 10f, 10),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); Uv.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise seen from the side its vertex normals point to.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product points out of the clockwise side. If it opposes the summed vertex
            // normals, swapping two corners flips the triangle, so generators may pass corners in
            // either direction. For the first triangle of Quad it is (0, 0, -1) against a normal
            // sum of (0, 0, -3): the dot product is 3 and the order stays.
            var face = Vector3.Cross(V[c] - V[a], V[b] - V[a]);
            var n = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// The corners must follow the outline in either direction; the quad is split along the
        /// diagonal from a to c.
        /// </summary>
        public void QuadTris(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { name = name };
            // Vertices must precede triangles, whose setter rejects indices outside the current
            // vertex array.
            m.vertices = V.ToArray();
            m.normals = N.ToArray();
            m.uv = Uv.ToArray();
            m.triangles = T.ToArray();
            return m;
        }
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face gets four vertices of its own, 24 in all, because corners shared between faces
        // could not carry flat normals.
        foreach (var n in axes)
        {
            // Crossing UnitY with a vertical normal gives zero, so top and bottom faces take fixed
            // X and Z axes. On the side faces v comes out as +Y, which keeps the texture upright:
            // for n = +X, u is -Z and v is +Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            if (MathF.Abs(n.Y) > 0.5f) v = Vector3.UnitZ;
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.QuadTris(i0, i1, i2, i3);
        }
        return b.ToMesh("Cube");
    }

    /// <summary>A sphere (cylinder length 0) or capsule: two hemispheres of <paramref name="rings"/> rings around a cylinder part.</summary>
    private static Mesh Lathe(string name, float radius, float cylinderHalf, int rings)
    {
        var b = new Builder();
        // One profile row per ring, top to bottom: height, radius, then the vertical and
        // horizontal parts of the normal.
        var rows = new List<(float y, float r, float ny, float ringR)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * (1 - i / (float)rings); // from the top pole down to the equator
            rows.Add((cylinderHalf + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        // Starts at the equator again, shifted down by the cylinder part. For a capsule the two
        // equator rows bound the straight wall; for a sphere they coincide.
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 * (i / (float)rings);
            rows.Add((-cylinderHalf + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        float top = cylinderHalf + radius, height = 2 * top;
        // The last column repeats the first one's positions with U = 1 instead of 0, so the
        // texture does not run backwards across the seam.
        int cols = Segments + 1;
        foreach (var row in rows)
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2 * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = Vector3.Normalize(dir * row.ringR + new Vector3(0, row.ny, 0));
                b.Add(dir * row.r + new Vector3(0, row.y, 0), n, new Vector2(s / (float)Segments, (row.y + top) / height));
            }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            if (MathF.Abs(rows[r].y - rows[r + 1].y) < 1e-6f && rows[r].r == rows[r + 1].r) continue; // the doubled equator of a sphere
            for (int s = 0; s < Segments; s++)
            {
                int a = r * cols + s, c = (r + 1) * cols + s;
                // At a pole all columns share one point, so half of each quad would have no area;
                // a single triangle is added instead. The sphere thus has 2 pole bands of 32
                // triangles and 30 bands of 64, 1984 in all.
                if (rows[r].r < 1e-5f) b.Tri(a, c + 1, c);
                else if (rows[r + 1].r < 1e-5f) b.Tri(a, a + 1, c);
                else b.QuadTris(a, a + 1, c + 1, c);
            }
        }
        return b.ToMesh(name);
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        const float r = 0.5f, h = 1f;
        for (int s = 0; s <= Segments; s++)
        {
            float phi = 2 * MathF.PI * s / Segments;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            // Top and bottom vertices alternate, so column s has its top at index 2s and its
            // bottom at 2s + 1.
            b.Add(dir * r + new Vector3(0, h, 0), dir, new Vector2(s / (float)Segments, 1));
            b.Add(dir * r - new Vector3(0, h, 0), dir, new Vector2(s / (float)Segments, 0));
        }
        for (int s = 0; s < Segments; s++) b.QuadTris(2 * s, 2 * s + 2, 2 * s + 3, 2 * s + 1);
        // The caps need their own rim vertices, since their normals point along the axis while
        // those of the wall point outwards.
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Add(n * h, n, new Vector2(0.5f, 0.5f));
            // Taken after the centre is added and before the rim, so rim vertex s is at first + s.
            int first = b.V.Count;
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2 * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                b.Add(dir * r + n * h, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            }
            for (int s = 0; s < Segments; s++) b.Tri(centre, first + s, first + s + 1);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>
    /// Vertices are stored row by row, so (x, z) is at z * cols + x. Ten cells of size 10 give 121
    /// vertices from -5 to 5 and 200 triangles.
    /// </summary>
    private static Mesh Grid(string name, float size, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        int cols = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
                b.QuadTris(z * cols + x, z * cols + x + 1, (z + 1) * cols + x + 1, (z + 1) * cols + x);
        return b.ToMesh(name);
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.QuadTris(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }
}
