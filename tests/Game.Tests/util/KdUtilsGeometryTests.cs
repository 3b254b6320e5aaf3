/*
 * Pins the 2D geometry and colour helpers with small shapes whose results can be worked out by
 * hand. It covers angles, distances, areas, intersections, Bézier curves, corner rounding, polygon
 * clean-up, triangulation and RGB/HSV conversion. Y points up, so counter-clockwise turns and
 * points left of a direction are positive. Square, LShape and the theory data supply the polygons,
 * Near compares points with a tolerance, and SignedArea gives the triangulation test a reference
 * of its own.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Game.Tests.Util;

public class KdUtilsGeometryTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Vector2[] Square = { V(0, 0), V(2, 0), V(2, 2), V(0, 2) };

    // An L of area 3: a 2×2 square minus its top-right unit square.
    private static readonly Vector2[] LShape = { V(0, 0), V(2, 0), V(2, 1), V(1, 1), V(1, 2), V(0, 2) };

    /// <summary>
    /// Compares by distance because computed coordinates carry rounding errors; the message shows
    /// both points when it fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Opposite vectors give -180, not 180, and a zero-length vector gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, -180)]
    [InlineData(1, 0, 2, 0, 0)]
    [InlineData(1, 0, 0, 0, 0)] // zero-length vector
    [InlineData(1, 0, -1, -1, -135)]
    public void CalcIncludedAngle2D_IsSignedCounterClockwise(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, KdUtils.CalcIncludedAngle2D(V(fx, fy), V(tx, ty)), 3);

    /// <summary>
    /// The foot must fall strictly between the end points. Otherwise the result is false, and both
    /// the foot and the distance come back as zero, so callers have to check the result before
    /// using them.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0, 0, 10, 0, true, 5, 0, 3)]
    [InlineData(5, -2, 0, 0, 10, 0, true, 5, 0, -2)] // right of the direction: negative
    [InlineData(0, 3, 0, 0, 10, 0, false, 0, 0, 0)] // foot on an end point counts as outside
    [InlineData(-1, 3, 0, 0, 10, 0, false, 0, 0, 0)]
    [InlineData(11, 3, 0, 0, 10, 0, false, 0, 0, 0)]
    [InlineData(0, 2, 0, 0, 2, 2, true, 1, 1, 1.41421)] // diagonal segment
    [InlineData(3, 3, 2, 4, 2, 0, true, 2, 3, 1)] // downward segment: (3,3) lies left of travel towards −y
    public void ClosestPointOnLine2D_GivesFootAndSignedDistance(float px, float py, float sx, float sy, float ex, float ey,
        bool expected, float rx, float ry, float d)
    {
        bool result = KdUtils.ClosestPointOnLine2D(V(px, py), V(sx, sy), V(ex, ey), out Vector2 foot, out float dist);
        Assert.Equal(expected, result);
        Near(V(rx, ry), foot);
        Assert.Equal(d, dist, 3);
    }

    /// <summary>
    /// The notch point (1.5, 1.5) lies within the L's bounding box, so a box test would wrongly
    /// accept it. (1, 1) is the L's reflex vertex itself and is expected to count as inside.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(3, 1, false, false)]
    [InlineData(-0.5f, 1, false, false)]
    [InlineData(1, 2.5f, false, false)]
    [InlineData(1.5f, 1.5f, true, false)] // in the L's notch
    [InlineData(0.5f, 1.5f, true, true)]
    public void IsPointInPoly2D_UsesCrossingNumber(float x, float y, bool inSquare, bool inL)
    {
        Assert.Equal(inSquare, KdUtils.IsPointInPoly2D(V(x, y), Square));
        Assert.Equal(inL, KdUtils.IsPointInPoly2D(V(x, y), LShape));
    }

    /// <summary>
    /// Despite its name the method returns a number: zero on the line, positive to the left of
    /// start→end, negative to the right. Its size is the distance times the segment length, here 1
    /// × 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 2, 2, 0)]
    [InlineData(0, 1, 0, 0, 2, 0, 2)] // (start−p)×(end−p) = (0,−1)×(2,−1)
    [InlineData(0, -1, 0, 0, 2, 0, -2)]
    public void IsPointOnLine2D_IsCrossProduct(float px, float py, float sx, float sy, float ex, float ey, float expected) =>
        Assert.Equal(expected, KdUtils.IsPointOnLine2D(V(px, py), V(sx, sy), V(ex, ey)), 5);

    [Fact]
    public void CalcTriangleArea2D_IgnoresZAndOrientation()
    {
        Assert.Equal(2f, KdUtils.CalcTriangleArea2D(V(0, 0), V(2, 0), new Vector3(0, 2, 99)));
        // The same kind of triangle listed clockwise: the area stays positive.
        Assert.Equal(2f, KdUtils.CalcTriangleArea2D(V(0, 0), V(0, 2), new Vector3(2, 0, 0)));
    }

    /// <summary>
    /// Reversing the L must not change its area, and two points enclose none. The arrow is 16 minus
    /// a notch of 6. Fanned out from (0,0) its triangles are 8, -2 and 4, which make 10 only if the
    /// signs are kept while summing; absolute values would give 14.
    /// </summary>
    public static TheoryData<Vector2[], float> Areas => new()
    {
        { Square, 4f },
        { new[] { V(0, 0), V(1, 0) }, 0f },
        { new[] { V(0, 0), V(3, 0), V(0, 4) }, 6f },
        { LShape, 3f },
        { LShape.Reverse().ToArray(), 3f },
        { new[] { V(0, 0), V(4, 0), V(4, 4), V(2, 1), V(0, 4) }, 10f }, // arrow with a reflex vertex
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void CalcPolygonArea2D_SumsTriangles(Vector2[] polygon, float expected) =>
        Assert.Equal(expected, KdUtils.CalcPolygonArea2D(polygon), 4);

    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, 1, 1)]
    [InlineData(0, 1, 4, 1, 3, -5, 3, 7, 3, 1)]
    [InlineData(0, 0, 1, 1, 5, 0, 5, 1, 5, 5)] // beyond the given points: lines, not segments
    public void CalcLineIntersection2D_MeetsLines(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy,
        float x, float y) =>
        Near(V(x, y), KdUtils.CalcLineIntersection2D(V(ax, ay), V(bx, by), V(cx, cy), V(dx, dy)));

    [Fact]
    public void CalcLineIntersection2D_ParallelLines_AreNotFinite()
    {
        Vector2 p = KdUtils.CalcLineIntersection2D(V(0, 0), V(1, 0), V(0, 1), V(1, 1));
        // Parallel lines raise no error; at least one coordinate is infinite or NaN, so callers
        // that may pass such lines must test for it.
        Assert.False(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]
    [InlineData(0, 0, 1, 0, 1, 0, 2, 0, true)] // touching end points
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true)] // collinear overlap
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false)]
    [InlineData(0, 0, 1, 1, 3, 0, 2, 1.5f, false)] // boxes overlap, lines do not cross within the segments
    [InlineData(0, 0, 4, 0, 2, 1, 2, 0, true)] // T junction
    public void IsLineSegmentIntersect_CountsTouching(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy,
        bool expected) =>
        Assert.Equal(expected, KdUtils.IsLineSegmentIntersect(V(ax, ay), V(bx, by), V(cx, cy), V(dx, dy)));

    [Fact]
    public void BezierCurve_SamplesDeCasteljau()
    {
        // A precision of n gives n + 1 points at t = i / n, both ends included. The middle one
        // here is (P0 + 2 P1 + P2) / 4 = (1, 1).
        List<Vector2> q = KdUtils.BezierCurve(2, new List<Vector2> { V(0, 0), V(1, 2), V(2, 0) });
        Assert.Equal(3, q.Count);
        Near(V(0, 0), q[0]);
        Near(V(1, 1), q[1]);
        Near(V(2, 0), q[2]);

        // Cubic at t = 0.5: (P0 + 3 P1 + 3 P2 + P3) / 8.
        List<Vector2> c = KdUtils.BezierCurveWithArray(4, new[] { V(0, 0), V(0, 4), V(4, 4), V(4, 0) });
        Assert.Equal(5, c.Count);
        Near(V(2, 3), c[2]);
        Near(V(4, 0), c[4]);
    }

    [Fact]
    public void BezierCurve_DegenerateInputs()
    {
        Assert.Empty(KdUtils.BezierCurve(3, null));
        Assert.Empty(KdUtils.BezierCurveWithArray(3, Array.Empty<Vector2>()));
        // A single control point is returned once, not repeated for each step.
        Assert.Equal(new[] { V(5, 6) }, KdUtils.BezierCurveWithArray(3, new[] { V(5, 6) }));
        Assert.Equal(2, KdUtils.BezierCurveWithArray(0, new[] { V(0, 0), V(1, 0) }).Count); // precision at least 1
    }

    [Fact]
    public void SmoothingPolygon2D_RoundsEveryCorner()
    {
        var square = new[] { new Vector3(0, 0, 5), new Vector3(4, 0, 5), new Vector3(4, 4, 5), new Vector3(0, 4, 5) };
        List<Vector3> outline = KdUtils.SmoothingPolygon2D(square, 0.5f, 2, false);
        // Four corners with precision + 1 = 3 points each.
        Assert.Equal(12, outline.Count);
        // The input has Z = 5; the outline is flattened to Z = 0.
        Assert.All(outline, p => Assert.Equal(0f, p.Z));
        // Corner (0,0): from A = (0,1) on the edge from (0,4), through the corner, to B = (1,0).
        Assert.Equal(new Vector3(0, 1, 0), outline[0]);
        Assert.Equal(new Vector3(0.25f, 0.25f, 0), outline[1]);
        Assert.Equal(new Vector3(1, 0, 0), outline[2]);
        Assert.Empty(KdUtils.SmoothingPolygon2D(Array.Empty<Vector3>(), 0.5f, 2, false));
    }

    [Fact]
    public void SmoothingPolygon2D_CornerEquidistance_UsesShorterCut()
    {
        // Corner (0,0) of a 4×2 rectangle: cuts at 1 along x and 0.5 along y, made equal at 0.5.
        var rect = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 2, 0), new Vector3(0, 2, 0) };
        // Precision 1 keeps only the two cut points of each corner, so entries 0 and 1 belong to
        // corner (0,0): first the cut on the edge arriving from (0,2), then the one on the edge to
        // (4,0).
        List<Vector3> plain = KdUtils.SmoothingPolygon2D(rect, 0.5f, 1, false);
        List<Vector3> equal = KdUtils.SmoothingPolygon2D(rect, 0.5f, 1, true);
        Assert.Equal(new Vector3(0, 0.5f, 0), plain[0]);
        Assert.Equal(new Vector3(1, 0, 0), plain[1]);
        Assert.Equal(new Vector3(0, 0.5f, 0), equal[0]);
        Assert.Equal(new Vector3(0.5f, 0, 0), equal[1]);
        // Range 0: every cut point is the corner itself, no NaN from a zero-length direction.
        Assert.All(KdUtils.SmoothingPolygon2D(rect, 0f, 1, true), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
    }

    public static TheoryData<Vector2[], float, Vector2[]> Optimizations => new()
    {
        { new[] { V(0, 0), V(1, 0), V(2, 0) }, 0.01f, new[] { V(0, 0), V(2, 0) } },
        { new[] { V(0, 0), V(2, 0), V(2, 1), V(2, 2), V(0, 2) }, 0.01f, new[] { V(0, 0), V(2, 0), V(2, 2), V(0, 2) } },
        { Square, 0f, Square },
        // The first point itself is collinear: it is dropped last and the result starts at the point before it.
        { new[] { V(1, 0), V(2, 0), V(2, 2), V(0, 2), V(0, 0) }, 0.01f, new[] { V(0, 0), V(2, 0), V(2, 2), V(0, 2) } },
    };

    /// <summary>
    /// The arrays are compared element by element, so the starting vertex and the turning direction
    /// belong to the expected result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Optimizations))]
    public void OptimizePolygon2D_DropsNearlyCollinearVertices(Vector2[] input, float optimization, Vector2[] expected) =>
        Assert.Equal(expected, KdUtils.OptimizePolygon2D(input, optimization));

    /// <summary>
    /// Covers both turning directions, since the reversed L runs clockwise, along with reflex
    /// vertices and a polygon whose leftmost vertex is not at index 0.
    /// </summary>
    public static TheoryData<Vector2[]> Polygons => new()
    {
        Square,
        LShape,
        LShape.Reverse().ToArray(),
        new[] { V(0, 0), V(4, 0), V(4, 4), V(2, 1), V(0, 4) },
        new[] { V(0, 0), V(6, 0), V(6, 1), V(1, 1), V(1, 2), V(6, 2), V(6, 3), V(0, 3) }, // E without middle bar: a C
        new[] { V(3, 0), V(4, 3), V(1, 2), V(2, 6), V(0, 1) }, // irregular, leftmost not first
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Polygon2Triangles2D_CoversPolygonWithSameTurningOrder(Vector2[] polygon)
    {
        Assert.True(KdUtils.Polygon2Triangles2D(polygon, out int[]? triangles));
        // A simple polygon with n vertices splits into n - 2 triangles, returned as a flat list of
        // vertex indices, three per triangle.
        Assert.Equal(3 * (polygon.Length - 2), triangles!.Length);
        float polygonSign = MathF.Sign(SignedArea(polygon));
        float total = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2[] t = { polygon[triangles[i]], polygon[triangles[i + 1]], polygon[triangles[i + 2]] };
            float area = SignedArea(t);
            // Each triangle must turn the same way as the polygon. With equal signs no area can
            // cancel another, so the total below exposes gaps and overlaps, while the centroid
            // check catches triangles laid across a notch.
            Assert.Equal(polygonSign, MathF.Sign(area));
            Vector2 centroid = (t[0] + t[1] + t[2]) / 3f;
            Assert.True(KdUtils.IsPointInPoly2D(centroid, polygon), $"triangle {i / 3} lies outside");
            total += area;
        }
        Assert.Equal(SignedArea(polygon), total, 3);
    }

    [Fact]
    public void Polygon2Triangles2D_SquareAndThreeDimensionalForm()
    {
        Assert.True(KdUtils.Polygon2Triangles2D(Square, out int[]? t2));
        Assert.Equal(6, t2!.Length);
        Assert.True(KdUtils.Polygon2Triangles2D(KdUtils.V2sToV3s(LShape), out int[]? t3));
        Assert.Equal(12, t3!.Length);
        // The cast chooses between the Vector2 and Vector3 overloads, as a bare null fits both.
        // Null and fewer than three points return false with a null array.
        Assert.False(KdUtils.Polygon2Triangles2D((Vector2[]?)null, out int[]? none));
        Assert.Null(none);
        Assert.False(KdUtils.Polygon2Triangles2D(new[] { Vector3.Zero, Vector3.One }, out none));
        Assert.Null(none);
    }

    [Fact]
    public void Polygon2Triangles2D_SplitsAlongDiagonalToNearestInnerVertex()
    {
        // Leftmost vertex 0 sees vertex 3 inside its ear triangle (0, 1, 4): the ring is split along 0–3.
        Vector2[] dart = { V(0, 2), V(4, 0), V(2, 2), V(1, 2.2f), V(4, 4) };
        Assert.True(KdUtils.Polygon2Triangles2D(dart, out int[]? t));
        int[][] triangles = t!.Chunk(3).ToArray();
        Assert.Equal(3, triangles.Length);
        // The split leaves the rings 0-1-2-3 and 0-3-4, giving two triangles and one. The diagonal
        // is an edge of exactly one triangle on each side, hence 2. Vertex 2 also lies inside the
        // ear but is farther from vertex 0.
        Assert.Equal(2, triangles.Count(tri => tri.Contains(0) && tri.Contains(3))); // both sides of the diagonal
    }

    [Fact]
    public void V3sToV2s_AndBack_KeepXY()
    {
        Vector3[] v3 = { new(1, 2, 3), new(-4, 5, -6) };
        Assert.Equal(new[] { V(1, 2), V(-4, 5) }, KdUtils.V3sToV2s(v3));
        // Z is lost on the way to 2D, so it returns as 0 and not as 3 or -6.
        Assert.Equal(new[] { new Vector3(1, 2, 0), new Vector3(-4, 5, 0) }, KdUtils.V2sToV3s(KdUtils.V3sToV2s(v3)));
    }

    /// <summary>
    /// Hue is in degrees, with magenta at 300 and not -60. Greys have no hue and report 0; black
    /// reports -1. For (1, 0.5, 0) the hue is 60 × 0.5 = 30.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 1)]
    [InlineData(0, 1, 0, 120, 1, 1)]
    [InlineData(0, 0, 1, 240, 1, 1)]
    [InlineData(1, 0, 1, 300, 1, 1)]
    [InlineData(0.5f, 0.5f, 0.5f, 0, 0, 0.5f)]
    [InlineData(0, 0, 0, -1, 0, 0)]
    [InlineData(1, 0.5f, 0, 30, 1, 1)]
    public void RGB2HSV_GivesHueSaturationValue(float r, float g, float b, float h, float s, float v)
    {
        KdUtils.RGB2HSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 3);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
    }

    /// <summary>
    /// Since -30 is read as 30, it gives (1, 0.5, 0), while 330, the usual wrap of -30, gives (1,
    /// 0, 0.5). The pair of cases keeps the two readings apart.
    /// </summary>
    [Theory]
    [InlineData(120, 1, 1, 0, 1, 0)]
    [InlineData(0, 1, 1, 1, 0, 0)]
    [InlineData(360, 1, 1, 1, 0, 0)]
    [InlineData(480, 1, 1, 0, 1, 0)] // hues wrap at 360
    [InlineData(-30, 1, 1, 1, 0.5f, 0)] // a negative hue counts by its absolute value
    [InlineData(330, 1, 1, 1, 0, 0.5f)]
    [InlineData(200, 0, 0.25f, 0.25f, 0.25f, 0.25f)] // no saturation: grey
    [InlineData(60, 2, -1, 0, 0, 0)] // s and v clamped
    public void HSV2RGB_GivesColour(float h, float s, float v, float r, float g, float b)
    {
        Color c = KdUtils.HSV2RGB(h, s, v, 0.75f);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(0.75f, c.a);
    }

    [Fact]
    public void HSV2RGB_InvertsRGB2HSV()
    {
        // A fixed seed gives the same 50 colours on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            KdUtils.RGB2HSV(c, out float h, out float s, out float v);
            Color back = KdUtils.HSV2RGB(h, s, v, 1f);
            // A float as third argument is an absolute tolerance, unlike the whole numbers in the
            // other tests, which count decimal places.
            Assert.Equal(c.r, back.r, 1e-4f);
            Assert.Equal(c.g, back.g, 1e-4f);
            Assert.Equal(c.b, back.b, 1e-4f);
        }
    }

    /// <summary>
    /// The shoelace formula: positive for counter-clockwise polygons, negative for clockwise ones.
    /// The modulo joins the last vertex to the first. For Square the terms are 0, 4, 4 and 0, and
    /// half of 8 is 4.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
