using System.Numerics;

namespace Slowfire.Util;

// Polygon cutting along a line, and mesh data (vertices, texture coordinates, triangles) for outlines and highlight bands.
public static partial class KdUtils
{
    /// <summary>A node of the ring being cut: world position and position in the cutting line's frame.</summary>
    public class PolygonCutPoint
    {
        public Vector2 pos;
        public Vector2 invPos;
        public PolygonCutPoint? next;
        public PolygonCutPoint? prev;
    }

    /// <summary>One piece of a cut: its outline, and +1 / −1 for the left / right of the directed cut line (0 undetermined).</summary>
    public class PolygonPointSet
    {
        public List<Vector2> Points = new();
        public int Side;
    }

    /// <summary>
    /// Cuts the polygon along the segment start→end. Only crossings strictly inside the segment count; when the
    /// segment starts inside the polygon its first crossing is dropped, and an odd last crossing is dropped too.
    /// </summary>
    public static bool CutPolygon2D(Vector2 start, Vector2 end, Vector2[]? points, out List<PolygonPointSet>? polygons)
    {
        polygons = null;
        if (points == null || points.Length < 3) return false;
        bool startInside = IsPointInPoly2D(start, points);

        var frame = LineFrame.Of(start, end);
        float length = frame.ToLocal(end).X;
        PolygonCutPoint first = LinkCutRing(points, frame);

        var cuts = new List<PolygonCutPoint>();
        PolygonCutPoint a = first;
        do
        {
            PolygonCutPoint b = a.next!;
            if (EdgeCrosses(a.invPos, b.invPos, length))
            {
                float ay = MathF.Abs(a.invPos.Y), by = MathF.Abs(b.invPos.Y);
                float x = a.invPos.X + ay / (ay + by) * (b.invPos.X - a.invPos.X);
                if (x > 0f && x < length)
                {
                    var cut = new PolygonCutPoint { invPos = new Vector2(x, 0f), pos = frame.ToWorld(new Vector2(x, 0f)) };
                    cut.prev = a;
                    cut.next = b;
                    a.next = cut;
                    b.prev = cut;
                    int at = cuts.FindIndex(c => c.invPos.X > x);
                    cuts.Insert(at < 0 ? cuts.Count : at, cut);
                }
            }
            a = b;
        } while (a != first);

        if (cuts.Count == 0) return false;

        if (startInside)
        {
            Unlink(cuts[0]);
            cuts.RemoveAt(0);
        }
        if (cuts.Count % 2 == 1)
        {
            Unlink(cuts[^1]);
            cuts.RemoveAt(cuts.Count - 1);
        }

        var starts = new List<PolygonCutPoint>();
        for (int k = 0; k + 1 < cuts.Count; k += 2)
        {
            PolygonCutPoint s0 = cuts[k], s1 = cuts[k + 1];
            var p = new PolygonCutPoint { pos = s0.pos };
            var q = new PolygonCutPoint { pos = s1.pos };
            // s0 → s1 → (beyond s1) … and p → (between the cut points) … → q → p become separate rings.
            p.next = s0.next;
            q.next = p;
            s1.prev!.next = q;
            s0.next = s1;
            if (!HasPolygonCutPointInList(p, starts)) starts.Add(p);
            if (!HasPolygonCutPointInList(s0, starts)) starts.Add(s0);
        }

        polygons = new List<PolygonPointSet>();
        foreach (PolygonCutPoint ringStart in starts)
        {
            var set = new PolygonPointSet();
            PolygonCutPoint node = ringStart;
            do
            {
                set.Points.Add(node.pos);
                if (set.Side == 0 && node.invPos.Y != 0f) set.Side = node.invPos.Y > 0f ? 1 : -1;
                node = node.next!;
            } while (node != ringStart);
            polygons.Add(set);
        }
        return polygons.Count > 0;
    }

    /// <summary>
    /// Removes a strip of width <paramref name="cutLineWidth"/> centred on the segment and keeps the pieces on the far
    /// side of each strip edge whose area exceeds <paramref name="minArea"/>: first those left of the strip, then those right.
    /// </summary>
    public static bool CutPolygon2D(Vector2 start, Vector2 end, float cutLineWidth, float minArea, Vector2[]? points,
        out List<PolygonPointSet> polygons)
    {
        Vector2 h = Unit(end - start) * cutLineWidth * 0.5f;
        var n = new Vector2(-h.Y, h.X);
        polygons = new List<PolygonPointSet>();
        if (!CutPolygon2D(start + n, end + n, points, out List<PolygonPointSet>? left)) return false;
        if (!CutPolygon2D(start - n, end - n, points, out List<PolygonPointSet>? right)) return false;
        foreach (PolygonPointSet piece in left!)
            if (piece.Side == 1 && CalcPolygonArea2D(piece.Points.ToArray()) > minArea) polygons.Add(piece);
        foreach (PolygonPointSet piece in right!)
            if (piece.Side == -1 && CalcPolygonArea2D(piece.Points.ToArray()) > minArea) polygons.Add(piece);
        return true;
    }

    private static PolygonCutPoint LinkCutRing(Vector2[] points, LineFrame frame)
    {
        var first = new PolygonCutPoint { pos = points[0], invPos = frame.ToLocal(points[0]) };
        PolygonCutPoint last = first;
        for (int i = 1; i < points.Length; i++)
        {
            var node = new PolygonCutPoint { pos = points[i], invPos = frame.ToLocal(points[i]), prev = last };
            last.next = node;
            last = node;
        }
        last.next = first;
        first.prev = last;
        return first;
    }

    // A y of exactly 0 counts as not above the line.
    private static bool EdgeCrosses(Vector2 a, Vector2 b, float length)
    {
        if ((a.Y > 0f) == (b.Y > 0f)) return false;
        if (a.X < 0f && b.X < 0f) return false;
        if (a.X > length && b.X > length) return false;
        return true;
    }

    private static void Unlink(PolygonCutPoint node)
    {
        node.prev!.next = node.next;
        node.next!.prev = node.prev;
    }

    private static bool HasPolygonCutPointInList(PolygonCutPoint point, List<PolygonCutPoint> list)
    {
        foreach (PolygonCutPoint start in list)
        {
            PolygonCutPoint node = start;
            do
            {
                if (node == point) return true;
                node = node.next!;
            } while (node != start);
        }
        return false;
    }

    /// <summary>The two mitre points at the middle of three points of a line <paramref name="width"/> thick (left, right).</summary>
    private static void CalcThreePointsIntersection2D(float width, out Vector2 up, out Vector2 down, Vector2[] threePoints)
    {
        up = Vector2.Zero;
        down = Vector2.Zero;
        if (threePoints.Length != 3) return;
        float h = width * 0.5f;
        Vector2 p0 = threePoints[0], p1 = threePoints[1], p2 = threePoints[2];
        Vector2 n1 = LeftNormal(Unit(p1 - p0)) * h;
        Vector2 n2 = LeftNormal(Unit(p2 - p1)) * h;
        up = CalcLineIntersection2D(p0 + n1, p1 + n1, p1 + n2, p2 + n2);
        down = CalcLineIntersection2D(p0 - n1, p1 - n1, p1 - n2, p2 - n2);
    }

    /// <summary>
    /// A closed strip of total width <paramref name="width"/> centred on the outline. Without <paramref name="calcUv"/>
    /// the quads share their mitre vertices; with it every edge has its own quad and u runs along the outline in world units.
    /// </summary>
    public static bool CalcPolygonOutlineBorder2D(Vector2[]? linePoints, float width, out Vector3[]? borderPoints,
        out Vector2[]? uvs, out int[]? triangles, bool calcUv)
    {
        borderPoints = null;
        uvs = null;
        triangles = null;
        if (linePoints == null || linePoints.Length < 3) return false;
        int n = linePoints.Length;

        var up = new Vector2[n];
        var down = new Vector2[n];
        var three = new Vector2[3];
        for (int i = 0; i < n; i++)
        {
            three[0] = linePoints[i == 0 ? n - 1 : i - 1];
            three[1] = linePoints[i];
            three[2] = linePoints[i == n - 1 ? 0 : i + 1];
            CalcThreePointsIntersection2D(width, out up[i], out down[i], three);
        }

        var vertices = new List<Vector3>(calcUv ? 4 * n : 2 * n);
        var tris = new int[6 * n];
        var uv = new Vector2[calcUv ? 4 * n : 2 * n];
        if (!calcUv)
        {
            for (int i = 0; i < n; i++)
            {
                vertices.Add(To3(up[i]));
                vertices.Add(To3(down[i]));
                uv[2 * i] = new Vector2(0.5f, 1f);
                uv[2 * i + 1] = new Vector2(0.5f, 0f);
            }
            int t = 0;
            for (int k = 0; k < 2 * n - 2; k += 2)
                t = WriteQuad(tris, t, k, k + 1, k + 2, k + 2, k + 1, k + 3);
            WriteQuad(tris, t, 0, 1, 2 * n - 2, 1, 2 * n - 1, 2 * n - 2);
        }
        else
        {
            vertices.Add(To3(up[0]));
            vertices.Add(To3(down[0]));
            for (int i = 1; i < n; i++)
                for (int twice = 0; twice < 2; twice++)
                {
                    vertices.Add(To3(up[i]));
                    vertices.Add(To3(down[i]));
                }
            vertices.Add(To3(up[0]));
            vertices.Add(To3(down[0]));

            for (int o = 0, t = 0; o < 4 * n; o += 4)
                t = WriteQuad(tris, t, o, o + 1, o + 2, o + 2, o + 1, o + 3);

            float along = 0f;
            for (int i = 0; i < n; i++)
            {
                Vector2 from = linePoints[i];
                Vector2 to = linePoints[i == n - 1 ? 0 : i + 1];
                var frame = LineFrame.Of(from, to);
                for (int k = 0; k < 4; k++)
                {
                    int vi = 4 * i + k;
                    float u = frame.ToLocal(To2(vertices[vi])).X + along;
                    uv[vi] = new Vector2(u, k % 2 == 0 ? 1f : 0f);
                }
                along += Vector2.Distance(from, to);
            }
        }

        borderPoints = vertices.ToArray();
        uvs = uv;
        triangles = tris;
        return true;
    }

    /// <summary>
    /// A square of half-size <paramref name="radius"/> at every corner and a band of half-width <paramref name="radius"/>
    /// along every edge. The arrays are allocated three times larger than filled; the rest stays zero (degenerate).
    /// </summary>
    public static void CalcPolygonOutline(Vector3[]? polygonPoints, float radius, out Vector3[] borderPoints,
        out Vector2[] uvs, out int[] triangles)
    {
        int n = polygonPoints?.Length ?? 0;
        borderPoints = new Vector3[24 * n];
        uvs = new Vector2[24 * n];
        triangles = new int[36 * n];
        if (polygonPoints == null) return;

        float r = radius;
        for (int k = 0; k < n; k++)
        {
            Vector3 c = new(polygonPoints[k].X, polygonPoints[k].Y, 0f);
            int v = 4 * k;
            borderPoints[v] = c + new Vector3(-r, -r, 0f);
            borderPoints[v + 1] = c + new Vector3(r, -r, 0f);
            borderPoints[v + 2] = c + new Vector3(r, r, 0f);
            borderPoints[v + 3] = c + new Vector3(-r, r, 0f);
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(0f, 1f);
            WriteQuad(triangles, 6 * k, v, v + 2, v + 1, v, v + 3, v + 2);
        }
        for (int j = 0; j < n; j++)
        {
            Vector3 a = polygonPoints[j], b = polygonPoints[(j + 1) % n];
            Vector3 d = Unit3(b - a) * r;
            var o = new Vector3(-d.Y, d.X, 0f);
            int e = 4 * n + 4 * j;
            borderPoints[e] = a + o;
            borderPoints[e + 1] = b + o;
            borderPoints[e + 2] = a - o;
            borderPoints[e + 3] = b - o;
            uvs[e] = new Vector2(0.5f, 1f);
            uvs[e + 1] = new Vector2(0.5f, 1f);
            uvs[e + 2] = new Vector2(0.5f, 0f);
            uvs[e + 3] = new Vector2(0.5f, 0f);
            WriteQuad(triangles, 6 * n + 6 * j, e, e + 1, e + 2, e + 1, e + 3, e + 2);
        }
    }

    /// <summary>
    /// Bands of <paramref name="width"/> behind the edges that face light travelling along <paramref name="lightDirection"/>;
    /// all outputs are null when no edge faces it. v is 0 on the edge and 1 on the shifted side.
    /// </summary>
    public static void CalcPolygonHighlightArea(Vector2[]? points, Vector2 lightDirection, float width,
        out Vector3[]? vertices, out int[]? triangles, out Vector2[]? uv)
    {
        vertices = null;
        triangles = null;
        uv = null;
        if (points == null || points.Length == 0) return;

        var frame = LineFrame.Of(Vector2.Zero, lightDirection);
        var local = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = frame.ToLocal(points[i]);

        var shift = new Vector2(width, 0f);
        var band = new List<Vector3>();
        for (int i = 0; i < local.Length; i++)
        {
            Vector2 a = local[i], b = local[(i + 1) % local.Length];
            Vector2 mid = (a + b) * 0.5f;
            if (IsPointInPoly2D(mid + new Vector2(-0.001f, 0f), local)) continue;
            band.Add(To3(frame.ToWorld(b)));
            band.Add(To3(frame.ToWorld(a)));
            band.Add(To3(frame.ToWorld(a - shift)));
            band.Add(To3(frame.ToWorld(b - shift)));
        }
        if (band.Count == 0) return;

        vertices = band.ToArray();
        uv = new Vector2[band.Count];
        for (int j = 0; j < uv.Length; j++) uv[j] = new Vector2(0.5f, j % 4 / 2);
        triangles = new int[band.Count / 4 * 6];
        for (int o = 0, t = 0; o < band.Count; o += 4)
            t = WriteQuad(triangles, t, o, o + 1, o + 2, o, o + 2, o + 3);
    }

    private static int WriteQuad(int[] triangles, int at, int a, int b, int c, int d, int e, int f)
    {
        triangles[at] = a;
        triangles[at + 1] = b;
        triangles[at + 2] = c;
        triangles[at + 3] = d;
        triangles[at + 4] = e;
        triangles[at + 5] = f;
        return at + 6;
    }

    private static Vector2 LeftNormal(Vector2 v) => new(-v.Y, v.X);

    private static Vector3 Unit3(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
