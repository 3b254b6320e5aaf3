using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Util;

// Planar geometry on single-precision 2D points; polygons are vertex arrays closed implicitly, angles in degrees.
public static partial class KdUtils
{
    /// <summary>A ring of points, as walked by <see cref="OptimizePolygon2D"/>.</summary>
    public class Vector2Node
    {
        public Vector2 point;
        public Vector2Node? next;
    }

    /// <summary>A doubly linked ring of vertex indices, as split by the triangulation.</summary>
    public class PtIndex
    {
        public int index;
        public PtIndex? next;
        public PtIndex? prev;
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>; counter-clockwise is positive.</summary>
    public static float CalcIncludedAngle2D(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float angle = 0f;
        if (denom > 0f)
        {
            float dot = Mathx.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
            angle = MathF.Acos(dot) * Mathx.Rad2Deg;
        }
        float crossZ = from.X * to.Y - from.Y * to.X;
        return crossZ > 0f ? angle : -angle;
    }

    /// <summary>
    /// Foot of the perpendicular from <paramref name="point"/> on the segment and the signed distance
    /// (positive on the left of start→end). A foot exactly on an end point counts as outside.
    /// </summary>
    public static bool ClosestPointOnLine2D(Vector2 point, Vector2 start, Vector2 end, out Vector2 retPoint, out float d)
    {
        var frame = LineFrame.Of(start, end);
        Vector2 local = frame.ToLocal(point);
        Vector2 localEnd = frame.ToLocal(end);
        if (local.X > 0f && local.X < localEnd.X)
        {
            d = local.Y;
            retPoint = frame.ToWorld(new Vector2(local.X, 0f));
            return true;
        }
        d = 0f;
        retPoint = Vector2.Zero;
        return false;
    }

    /// <summary>Crossing-number test with a ray towards −x; points on an edge may fall either side.</summary>
    public static bool IsPointInPoly2D(Vector2 point, Vector2[] poly)
    {
        ArgumentNullException.ThrowIfNull(poly);
        bool inside = false;
        int j = poly.Length - 1;
        for (int i = 0; i < poly.Length; i++)
        {
            if ((point.Y < poly[j].Y) != (point.Y < poly[i].Y))
            {
                float x = poly[i].X + (poly[j].X - poly[i].X) * (poly[i].Y - point.Y) / (poly[i].Y - poly[j].Y);
                if (point.X > x) inside = !inside;
            }
            j = i;
        }
        return inside;
    }

    /// <summary>Cross product of (start − p) and (end − p): 0 when the three points are collinear.</summary>
    public static float IsPointOnLine2D(Vector2 p, Vector2 start, Vector2 end)
    {
        Vector2 a = start - p, b = end - p;
        return a.X * b.Y - a.Y * b.X;
    }

    /// <summary>Area of a triangle; only x and y of <paramref name="p3"/> are used.</summary>
    public static float CalcTriangleArea2D(Vector2 p1, Vector2 p2, Vector3 p3) =>
        MathF.Abs(p1.Y * p3.X + p1.X * p2.Y + p2.X * p3.Y - p1.X * p3.Y - p1.Y * p2.X - p2.Y * p3.X) * 0.5f;

    /// <summary>Area of a simple polygon; 0 for fewer than three points.</summary>
    public static float CalcPolygonArea2D(Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3) return 0f;
        if (points.Length == 3) return CalcTriangleArea2D(points[0], points[1], To3(points[2]));
        Polygon2Triangles2D(points, out int[]? triangles);
        float area = 0f;
        for (int i = 0; i + 2 < triangles!.Length; i += 3)
            area += CalcTriangleArea2D(points[triangles[i]], points[triangles[i + 1]], To3(points[triangles[i + 2]]));
        return area;
    }

    /// <summary>Where the line through p1, p2 meets the line through p3, p4; parallel lines give non-finite coordinates.</summary>
    public static Vector2 CalcLineIntersection2D(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        Vector2 d1 = p2 - p1, d2 = p4 - p3;
        float a = d1.Y * d2.X;
        float b = d1.X * d2.Y;
        float x = (d1.X * (p3.Y - p1.Y) * d2.X + p1.X * a - p3.X * b) / (a - b);
        float y = (d1.Y * (p3.X - p1.X) * d2.Y + p1.Y * d1.X * d2.Y - d1.Y * (p3.Y * d2.X)) / (b - a);
        return new Vector2(x, y);
    }

    private static double mult(Vector2 a, Vector2 b, Vector2 c) =>
        (a.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (a.Y - c.Y);

    /// <summary>Whether the segments touch or cross; touching end points and collinear overlaps count.</summary>
    public static bool IsLineSegmentIntersect(Vector2 aa, Vector2 bb, Vector2 cc, Vector2 dd)
    {
        if (MathF.Max(aa.X, bb.X) < MathF.Min(cc.X, dd.X)) return false;
        if (MathF.Max(aa.Y, bb.Y) < MathF.Min(cc.Y, dd.Y)) return false;
        if (MathF.Max(cc.X, dd.X) < MathF.Min(aa.X, bb.X)) return false;
        if (MathF.Max(cc.Y, dd.Y) < MathF.Min(aa.Y, bb.Y)) return false;
        if (mult(cc, bb, aa) * mult(bb, dd, aa) < 0) return false;
        if (mult(aa, dd, cc) * mult(dd, bb, cc) < 0) return false;
        return true;
    }

    public static List<Vector2> BezierCurve(int precision, List<Vector2>? points) =>
        BezierCurveWithArray(precision, points?.ToArray());

    /// <summary>precision + 1 samples of the Bézier curve of the control points (de Casteljau).</summary>
    public static List<Vector2> BezierCurveWithArray(int precision, Vector2[]? points)
    {
        var result = new List<Vector2>();
        if (points == null || points.Length == 0) return result;
        if (points.Length == 1)
        {
            result.Add(points[0]);
            return result;
        }
        int n = Math.Max(precision, 1);
        var work = new Vector2[points.Length];
        for (int i = 0; i <= n; i++)
        {
            float t = 1f / n * i;
            Array.Copy(points, work, points.Length);
            for (int count = points.Length; count > 2; count--)
                for (int k = 0; k + 1 < count; k++)
                    work[k] = Vector2.Lerp(work[k], work[k + 1], t);
            result.Add(Vector2.Lerp(work[0], work[1], t));
        }
        return result;
    }

    /// <summary>
    /// The closed outline with every corner replaced by a quadratic Bézier from a cut point on the incoming
    /// edge, through the corner, to a cut point on the outgoing edge: (precision + 1) points per vertex, z = 0.
    /// </summary>
    public static List<Vector3> SmoothingPolygon2D(Vector3[]? points, float range, int precision, bool cornerEquidistance)
    {
        float r = Mathx.Clamp(range, 0f, 1f) * 0.5f;
        int n = Math.Max(precision, 1);
        var result = new List<Vector3>();
        if (points == null || points.Length == 0) return result;
        for (int j = 0; j < points.Length; j++)
        {
            Vector2 c = To2(points[j]);
            Vector2 p = To2(points[j == 0 ? points.Length - 1 : j - 1]);
            Vector2 nx = To2(points[j == points.Length - 1 ? 0 : j + 1]);
            Vector2 a = c + (p - c) * r;
            Vector2 b = c + (nx - c) * r;
            if (cornerEquidistance)
            {
                float m = MathF.Min(Vector2.Distance(c, a), Vector2.Distance(c, b));
                a = c + Unit(a - c) * m;
                b = c + Unit(b - c) * m;
            }
            for (int k = 0; k <= n; k++)
            {
                float t = 1f / n * k;
                Vector2 q = Vector2.Lerp(Vector2.Lerp(a, c, t), Vector2.Lerp(c, b, t), t);
                result.Add(new Vector3(q.X, q.Y, 0f));
            }
        }
        return result;
    }

    /// <summary>
    /// Removes vertices whose triangle with their neighbours is smaller than <paramref name="optimization"/>,
    /// walking the ring once from the first point.
    /// </summary>
    public static Vector2[] OptimizePolygon2D(Vector2[]? inpoints, float optimization)
    {
        if (inpoints == null || inpoints.Length == 0) return Array.Empty<Vector2>();
        var head = new Vector2Node { point = inpoints[0] };
        Vector2Node tail = head;
        for (int i = 1; i < inpoints.Length; i++)
        {
            tail.next = new Vector2Node { point = inpoints[i] };
            tail = tail.next;
        }
        tail.next = head;

        Vector2Node current = head;
        do
        {
            Vector2Node m = current.next!;
            Vector2Node nn = m.next!;
            if (optimization > CalcTriangleArea2D(current.point, m.point, To3(nn.point)))
            {
                current.next = nn;
                if (m == head) break;
            }
            else
            {
                current = m;
            }
        } while (current != head);

        var result = new List<Vector2>();
        Vector2Node node = current;
        do
        {
            result.Add(node.point);
            node = node.next!;
        } while (node != current);
        return result.ToArray();
    }

    public static bool Polygon2Triangles2D(Vector3[]? points, out int[]? triangles) =>
        Polygon2Triangles2D(points == null || points.Length < 3 ? null : V3sToV2s(points), out triangles);

    /// <summary>
    /// Triangle vertex indices (n − 2 triangles, the input's turning order) of a simple polygon,
    /// by cutting ears at the leftmost vertex or splitting along a diagonal from it.
    /// </summary>
    public static bool Polygon2Triangles2D(Vector2[]? points, out int[]? triangles)
    {
        if (points == null || points.Length < 3)
        {
            triangles = null;
            return false;
        }
        var first = new PtIndex { index = 0 };
        PtIndex last = first;
        for (int i = 1; i < points.Length; i++)
        {
            var node = new PtIndex { index = i, prev = last };
            last.next = node;
            last = node;
        }
        last.next = first;
        first.prev = last;

        triangles = new int[3 * points.Length - 6];
        int trianglesIndex = 0;
        SplitPolygon2Triangles2D(first, points, ref triangles, ref trianglesIndex);
        return true;
    }

    private static void SplitPolygon2Triangles2D(PtIndex node, Vector2[] points, ref int[] triangles, ref int trianglesIndex)
    {
        if (node.next!.next!.next == node)
        {
            WriteTriangle(triangles, ref trianglesIndex, node, node.next, node.prev!);
            return;
        }

        PtIndex v = node;
        for (PtIndex p = node.next; p != node; p = p.next!)
            if (points[p.index].X < points[v.index].X) v = p;

        PtIndex vNext = v.next!, vPrev = v.prev!;
        Vector2 pv = points[v.index];
        var triangle = new[] { pv, points[vNext.index], points[vPrev.index] };
        PtIndex? w = null;
        float best = float.MaxValue;
        PtIndex q = node;
        do
        {
            if (q != v && q != vNext && q != vPrev && IsPointInPoly2D(points[q.index], triangle))
            {
                float dist = Vector2.DistanceSquared(points[q.index], pv);
                if (w == null || dist < best)
                {
                    w = q;
                    best = dist;
                }
            }
            q = q.next!;
        } while (q != node);

        if (w != null)
        {
            // Split along the diagonal v–w into (c, old v.next … old w.prev, d) and (v, w … old v.prev).
            var c = new PtIndex { index = v.index };
            var d = new PtIndex { index = w.index };
            c.next = vNext;
            vNext.prev = c;
            c.prev = d;
            d.next = c;
            d.prev = w.prev;
            w.prev!.next = d;
            v.next = w;
            w.prev = v;
            SplitPolygon2Triangles2D(c, points, ref triangles, ref trianglesIndex);
            SplitPolygon2Triangles2D(v, points, ref triangles, ref trianglesIndex);
            return;
        }

        // Cut off the ear at v; copies of its neighbours carry on the remaining ring.
        var cEar = new PtIndex { index = vPrev.index };
        var dEar = new PtIndex { index = vNext.index };
        PtIndex before = vPrev.prev!, after = vNext.next!;
        before.next = cEar;
        cEar.prev = before;
        cEar.next = dEar;
        dEar.prev = cEar;
        dEar.next = after;
        after.prev = dEar;
        WriteTriangle(triangles, ref trianglesIndex, v, vNext, vPrev);
        SplitPolygon2Triangles2D(cEar, points, ref triangles, ref trianglesIndex);
    }

    private static void WriteTriangle(int[] triangles, ref int trianglesIndex, PtIndex a, PtIndex b, PtIndex c)
    {
        triangles[trianglesIndex++] = a.index;
        triangles[trianglesIndex++] = b.index;
        triangles[trianglesIndex++] = c.index;
    }

    public static Vector2[] V3sToV2s(Vector3[] v3s)
    {
        ArgumentNullException.ThrowIfNull(v3s);
        var result = new Vector2[v3s.Length];
        for (int i = 0; i < v3s.Length; i++) result[i] = To2(v3s[i]);
        return result;
    }

    public static Vector3[] V2sToV3s(Vector2[] v2s)
    {
        ArgumentNullException.ThrowIfNull(v2s);
        var result = new Vector3[v2s.Length];
        for (int i = 0; i < v2s.Length; i++) result[i] = To3(v2s[i]);
        return result;
    }

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);
    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>Unit vector, or zero for a (near) zero vector rather than NaN.</summary>
    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>
    /// The frame of a line from A to B: origin at A, x axis turned by the signed angle from (1, 0) to B − A,
    /// unit scale. Also used with A at the origin for a direction's frame.
    /// </summary>
    private readonly struct LineFrame
    {
        private readonly Vector2 origin;
        private readonly float cos, sin;

        private LineFrame(Vector2 origin, float angleDegrees)
        {
            this.origin = origin;
            float rad = angleDegrees * Mathx.Deg2Rad;
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }

        public static LineFrame Of(Vector2 a, Vector2 b) => new(a, CalcIncludedAngle2D(new Vector2(1f, 0f), b - a));

        public Vector2 ToLocal(Vector2 world)
        {
            Vector2 p = world - origin;
            return new Vector2(cos * p.X + sin * p.Y, -sin * p.X + cos * p.Y);
        }

        public Vector2 ToWorld(Vector2 local) =>
            origin + new Vector2(cos * local.X - sin * local.Y, sin * local.X + cos * local.Y);
    }
}
