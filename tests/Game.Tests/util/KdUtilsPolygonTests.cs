/*
 * Checks the 2D polygon geometry in KdUtils: cutting a shape by a line or by a strip, building
 * border and outline meshes, and building highlight bands. The tests pass small shapes whose areas
 * and corners can be worked out by hand, then compare the out parameters with them. Cuts are
 * judged by point lists, areas and the Side of the pieces; meshes by vertex positions, index order
 * and UVs. The Near helpers allow for float error, while array comparisons pin exact values and
 * order.
 */
using System.Numerics;
using Slowfire.Util;

namespace Slowfire.Game.Tests.Util;

public class KdUtilsPolygonTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Listed anticlockwise from the origin, with area 16. The expected point and vertex orders
    /// below depend on this order.
    /// </summary>
    private static readonly Vector2[] Square4 = { V(0, 0), V(4, 0), V(4, 4), V(0, 4) };

    /// <summary>
    /// Compares counts first, so a wrong number of points fails with the whole actual list instead
    /// of an index error. Order matters: the right ring started at another corner fails.
    /// </summary>
    private static void Near(IEnumerable<Vector2> expected, IEnumerable<Vector2> actual)
    {
        Vector2[] e = expected.ToArray(), a = actual.ToArray();
        Assert.True(e.Length == a.Length, $"expected {e.Length} points, got {a.Length}: {string.Join(" ", a)}");
        for (int i = 0; i < e.Length; i++)
            Assert.True(Vector2.Distance(e[i], a[i]) < 1e-4f, $"point {i}: expected {e[i]}, got {a[i]}");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Side is -1 to the right of the cut direction and 1 to its left. Heading along +x at y = 2,
    /// the lower half comes first with -1 and the upper half second with 1. Both rings begin at the
    /// crossing (0,2).
    /// </summary>
    [Fact]
    public void CutPolygon2D_Thin_SplitsSquareInRingOrder()
    {
        Assert.True(KdUtils.CutPolygon2D(V(-1, 2), V(5, 2), Square4, out var pieces));
        Assert.Equal(2, pieces!.Count);
        Near(new[] { V(0, 2), V(0, 0), V(4, 0), V(4, 2) }, pieces[0].Points);
        Assert.Equal(-1, pieces[0].Side);
        Near(new[] { V(0, 2), V(4, 2), V(4, 4), V(0, 4) }, pieces[1].Points);
        Assert.Equal(1, pieces[1].Side);
    }

    [Fact]
    public void CutPolygon2D_Thin_ReversedDirectionSwapsSides()
    {
        Assert.True(KdUtils.CutPolygon2D(V(5, 2), V(-1, 2), Square4, out var pieces));
        Assert.Equal(2, pieces!.Count);
        PolygonAreaSides(pieces, (8f, 1), (8f, -1));
        // The equality works both ways: the piece with Side 1 must lie wholly at or below y = 2,
        // and the other must not.
        Assert.All(pieces, p => Assert.Equal(p.Side == 1, p.Points.All(q => q.Y <= 2.0001f)));
    }

    [Fact]
    public void CutPolygon2D_Thin_ConcaveShapeGivesThreePieces()
    {
        // A U opening upwards, cut across both arms.
        Vector2[] u = { V(0, 0), V(6, 0), V(6, 4), V(4, 4), V(4, 2), V(2, 2), V(2, 4), V(0, 4) };
        Assert.True(KdUtils.CutPolygon2D(V(-1, 3), V(7, 3), u, out var pieces));
        Assert.Equal(3, pieces!.Count);
        // The U has area 20: a 6 by 2 base and two 2 by 2 arms. The cut takes a 2 by 1 tip off
        // each arm, leaving 20 - 2 - 2 = 16. Sorting makes the check independent of piece order.
        float[] areas = pieces.Select(p => KdUtils.CalcPolygonArea2D(p.Points.ToArray())).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 2f, 2f, 16f }, areas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(2, pieces.Count(p => p.Side == 1));
        Assert.Equal(1, pieces.Count(p => p.Side == -1));
    }

    [Theory]
    [InlineData(-1, 2, 2, 2)] // ends inside: the one crossing is dropped
    [InlineData(2, 2, 5, 2)] // starts inside: its first crossing is dropped
    [InlineData(-1, 6, 5, 6)] // misses
    [InlineData(1, 1, 3, 3)] // wholly inside
    public void CutPolygon2D_Thin_FailsWithoutAPairOfCrossings(float sx, float sy, float ex, float ey)
    {
        Assert.False(KdUtils.CutPolygon2D(V(sx, sy), V(ex, ey), Square4, out var pieces));
        Assert.True(pieces == null || pieces.Count == 0);
    }

    [Fact]
    public void CutPolygon2D_Thin_MissLeavesNone()
    {
        Assert.False(KdUtils.CutPolygon2D(V(-1, 6), V(5, 6), Square4, out var pieces));
        Assert.Null(pieces);
        Assert.False(KdUtils.CutPolygon2D(V(-1, 2), V(5, 2), new[] { V(0, 0), V(1, 1) }, out pieces));
        Assert.Null(pieces);
    }

    [Fact]
    public void CutPolygon2D_Thin_StartInsideConcave_DropsFirstCrossingOnly()
    {
        // Starting inside the U's left arm, the segment leaves it, crosses the right arm and ends outside:
        // three crossings, the first dropped, the right arm cut off.
        Vector2[] u = { V(0, 0), V(6, 0), V(6, 4), V(4, 4), V(4, 2), V(2, 2), V(2, 4), V(0, 4) };
        // The crossings lie at x = 2, 4 and 6. Dropping the first leaves 4 and 6 as a pair, so
        // only the right tip of 2 units comes off: 20 - 2 = 18.
        Assert.True(KdUtils.CutPolygon2D(V(1, 3), V(7, 3), u, out var pieces));
        Assert.Equal(2, pieces!.Count);
        float[] areas = pieces.Select(p => MathF.Round(KdUtils.CalcPolygonArea2D(p.Points.ToArray()), 3)).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 2f, 18f }, areas);
    }

    /// <summary>
    /// Width 1 around y = 2 removes the strip from 1.5 to 2.5, so each remaining piece is 4 by 1.5,
    /// or 6 units. Side 1 comes first here, the reverse of the thin cut's order for the same line.
    /// </summary>
    [Fact]
    public void CutPolygon2D_Wide_KeepsPiecesOutsideTheStrip()
    {
        Assert.True(KdUtils.CutPolygon2D(V(-1, 2), V(5, 2), 1f, 0.5f, Square4, out var pieces));
        Assert.Equal(2, pieces.Count);
        Assert.Equal(1, pieces[0].Side);
        Assert.All(pieces[0].Points, p => Assert.True(p.Y >= 2.5f - 1e-4f));
        Assert.Equal(6f, KdUtils.CalcPolygonArea2D(pieces[0].Points.ToArray()), 3);
        Assert.Equal(-1, pieces[1].Side);
        Assert.All(pieces[1].Points, p => Assert.True(p.Y <= 1.5f + 1e-4f));
        Assert.Equal(6f, KdUtils.CalcPolygonArea2D(pieces[1].Points.ToArray()), 3);
    }

    [Fact]
    public void CutPolygon2D_Wide_DropsPiecesUpToMinArea()
    {
        // Along y = 3 with width 1: above 3.5 is 2 units, below 2.5 is 10.
        Assert.True(KdUtils.CutPolygon2D(V(-1, 3), V(5, 3), 1f, 2f, Square4, out var pieces));
        Assert.Single(pieces);
        Assert.Equal(-1, pieces[0].Side);
        Assert.Equal(10f, KdUtils.CalcPolygonArea2D(pieces[0].Points.ToArray()), 3);
    }

    [Fact]
    public void CutPolygon2D_Wide_FailsWhenEitherEdgeMisses()
    {
        // On failure this overload hands back an empty list, where the thin cut gives null for a
        // line that misses.
        Assert.False(KdUtils.CutPolygon2D(V(-1, 6), V(5, 6), 1f, 0f, Square4, out var pieces));
        Assert.Empty(pieces);
        // The strip's lower edge (y = 3.5) still crosses, its upper edge (y = 4.5) misses.
        Assert.False(KdUtils.CutPolygon2D(V(-1, 4), V(5, 4), 1f, 0f, Square4, out pieces));
        Assert.Empty(pieces);
    }

    [Fact]
    public void CalcPolygonOutlineBorder2D_GivesMitrePoints()
    {
        // At the corner (2,0) between (0,0) and (2,2), width 2: up (1,1) inside, down (3,−1) outside.
        Vector2[] triangle = { V(0, 0), V(2, 0), V(2, 2) };
        // Corner i gives its up vertex at index 2i and its down vertex at 2i + 1. Half the width
        // is 1, so at corner 1 the inner offset lines y = 1 and x = 1 meet at (1,1), and the outer
        // ones y = -1 and x = 3 at (3,-1).
        Assert.True(KdUtils.CalcPolygonOutlineBorder2D(triangle, 2f, out var border, out var uvs, out var tris, false));
        Near(new Vector3(1, 1, 0), border![2]);
        Near(new Vector3(3, -1, 0), border[3]);
        Assert.Equal(6, border.Length);
        Assert.Equal(18, tris!.Length);
        Assert.Equal(6, uvs!.Length);
    }

    [Fact]
    public void CalcPolygonOutlineBorder2D_WithoutUv_SharesVertices()
    {
        Assert.True(KdUtils.CalcPolygonOutlineBorder2D(Square4, 1f, out var border, out var uvs, out var tris, false));
        Assert.Equal(8, border!.Length);
        Assert.Equal(24, tris!.Length);
        Near(new Vector3(0.5f, 0.5f, 0), border[0]);
        Near(new Vector3(-0.5f, -0.5f, 0), border[1]);
        Near(new Vector3(3.5f, 3.5f, 0), border[4]);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, tris[..6]);
        // The last edge joins vertices 6 and 7 back to 0 and 1 instead of adding a new pair, which
        // is why 8 vertices serve 4 edges.
        Assert.Equal(new[] { 0, 1, 6, 1, 7, 6 }, tris[18..]);
        for (int i = 0; i < 8; i++) Assert.Equal(new Vector2(0.5f, i % 2 == 0 ? 1 : 0), uvs![i]);
    }

    /// <summary>
    /// With UVs on, each edge owns four vertices, because a corner needs one u as the end of an
    /// edge and another as the start of the next. Edge i starts at vertex 4i, in the order start
    /// up, start down, end up, end down.
    /// </summary>
    [Fact]
    public void CalcPolygonOutlineBorder2D_WithUv_GivesOneQuadPerEdgeAndLengthAlongOutline()
    {
        Assert.True(KdUtils.CalcPolygonOutlineBorder2D(Square4, 1f, out var border, out var uvs, out var tris, true));
        Assert.Equal(16, border!.Length);
        Assert.Equal(24, tris!.Length);
        Assert.Equal(new[] { 4, 5, 6, 6, 5, 7 }, tris[6..12]);
        Assert.Equal(new[] { 12, 13, 14, 14, 13, 15 }, tris[18..]);
        // The closing quad runs from the last corner back to the first.
        Near(border[0], border[14]);
        Near(border[10], border[12]);
        Near(border[2], border[4]);
        // Edge 1 (4,0)→(4,4) starts 4 along: its up vertex at (3.5,0.5) sits 0.5 along that edge.
        Assert.Equal(4.5f, uvs![4].X, 4);
        Assert.Equal(1f, uvs[4].Y);
        Assert.Equal(3.5f, uvs[5].X, 4);
        Assert.Equal(0f, uvs[5].Y);
        // Edge 3 (0,4)→(0,0) starts 12 along and ends at 16 ± the half width.
        Assert.Equal(15.5f, uvs[14].X, 4);
        Assert.Equal(16.5f, uvs[15].X, 4);
    }

    [Fact]
    public void CalcPolygonOutlineBorder2D_TooFewPoints_GivesNone()
    {
        Assert.False(KdUtils.CalcPolygonOutlineBorder2D(new[] { V(0, 0), V(1, 0) }, 1f, out var border, out var uvs, out var tris, true));
        Assert.Null(border);
        Assert.Null(uvs);
        Assert.Null(tris);
    }

    [Fact]
    public void CalcPolygonOutline_FillsCornerAndEdgeQuads()
    {
        Vector3[] points = { new(0, 0, 1), new(2, 0, 1), new(0, 2, 1) };
        KdUtils.CalcPolygonOutline(points, 0.5f, out var border, out var uvs, out var tris);
        // The arrays hold 24 vertices and 36 indices per point, but for three points only the
        // first 24 vertices and 36 indices are filled: three corner quads, then three edge quads.
        // The rest stay zero, giving triangles without area.
        Assert.Equal(72, border.Length);
        Assert.Equal(72, uvs.Length);
        Assert.Equal(108, tris.Length);
        Assert.All(border[24..], v => Assert.Equal(Vector3.Zero, v));
        Assert.All(tris[36..], i => Assert.Equal(0, i));

        // Corner of point 1: a square of half-size 0.5 with z 0.
        Assert.Equal(new[] { new Vector3(1.5f, -0.5f, 0), new Vector3(2.5f, -0.5f, 0), new Vector3(2.5f, 0.5f, 0), new Vector3(1.5f, 0.5f, 0) }, border[4..8]);
        Assert.Equal(new[] { 4, 6, 5, 4, 7, 6 }, tris[6..12]);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, uvs[4..8]);

        // Edge 0 from (0,0,1) to (2,0,1): offset (0, 0.5, 0), keeping the points' z.
        Assert.Equal(new[] { new Vector3(0, 0.5f, 1), new Vector3(2, 0.5f, 1), new Vector3(0, -0.5f, 1), new Vector3(2, -0.5f, 1) }, border[12..16]);
        Assert.Equal(new[] { 12, 13, 14, 13, 15, 14 }, tris[18..24]);
        Assert.Equal(new[] { new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0) }, uvs[12..16]);
    }

    [Fact]
    public void CalcPolygonHighlightArea_BandsEdgesFacingTheLight()
    {
        Vector2[] diamond = { V(1, 0), V(2, 1), V(1, 2), V(0, 1) };
        // An edge of this anticlockwise ring faces the light when its outward normal points
        // against it: here the two left edges, with normals (-1,1) and (-1,-1). The far side of
        // the band is shifted by -0.25 times the light, so (1,2) moves to (0.75,2).
        KdUtils.CalcPolygonHighlightArea(diamond, V(1, 0), 0.25f, out var vertices, out var tris, out var uv);
        Assert.Equal(8, vertices!.Length);
        // Edge (1,2)→(0,1), then edge (0,1)→(1,0); each quad: end, start, start shifted, end shifted.
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(1, 2, 0), new Vector3(0.75f, 2, 0), new Vector3(-0.25f, 1, 0) }, vertices[..4]);
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-0.25f, 1, 0), new Vector3(0.75f, 0, 0) }, vertices[4..]);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, tris);
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f }, uv!.Select(t => t.Y));
        Assert.All(uv!, t => Assert.Equal(0.5f, t.X));
    }

    [Fact]
    public void CalcPolygonHighlightArea_LightFromAboveBandsTopEdges()
    {
        // Light travelling −y hits the two upper edges; the band extends upwards, against the light.
        Vector2[] diamond = { V(1, 0), V(2, 1), V(1, 2), V(0, 1) };
        KdUtils.CalcPolygonHighlightArea(diamond, V(0, -1), 0.5f, out var vertices, out _, out _);
        Assert.Equal(8, vertices!.Length);
        Assert.All(vertices, v => Assert.True(v.Y >= 1f - 1e-4f));
        Assert.Contains(vertices, v => Vector3.Distance(v, new Vector3(1, 2.5f, 0)) < 1e-4f);
    }

    [Fact]
    public void CalcPolygonHighlightArea_NoFacingEdge_GivesNone()
    {
        // An empty polygon has no edge to band, and the outputs are then null, not empty arrays.
        KdUtils.CalcPolygonHighlightArea(Array.Empty<Vector2>(), V(1, 0), 1f, out var vertices, out var tris, out var uv);
        Assert.Null(vertices);
        Assert.Null(tris);
        Assert.Null(uv);
    }

    /// <summary>
    /// Sorts both lists by side, so piece order does not matter as long as no side repeats. Areas
    /// are rounded because the tuples are compared exactly.
    /// </summary>
    private static void PolygonAreaSides(List<KdUtils.PolygonPointSet> pieces, params (float area, int side)[] expected)
    {
        var actual = pieces.Select(p => (MathF.Round(KdUtils.CalcPolygonArea2D(p.Points.ToArray()), 3), p.Side)).OrderBy(x => x.Item2).ToArray();
        Assert.Equal(expected.OrderBy(x => x.side).ToArray(), actual);
    }
}
