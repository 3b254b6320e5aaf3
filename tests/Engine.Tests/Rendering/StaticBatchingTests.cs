/*
 * Checks that static batching merges renderers below a root into batch objects without changing
 * the picture. Box places cubes in a parent's space, and WorldTriangles turns renderers into a
 * sorted list of strings, so the sources and the merged mesh can be compared although their
 * meshes, transforms and triangle order differ. The tests then look at which renderers still draw,
 * how groups are kept apart and what happens to the merged meshes when the level is destroyed.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : EngineTest
{
    /// <summary>
    /// The parent is set first and the local values after it, so position, angles and scale are
    /// read in the parent's space and take on its own transform.
    /// </summary>
    private static MeshRenderer Box(GameObject parent, string name, Material material, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>Each triangle as its three world corners (rounded, in a fixed order) and whether its winding faces along its normals.</summary>
    private static List<string> WorldTriangles(IEnumerable<MeshRenderer> renderers)
    {
        var list = new List<string>();
        foreach (var r in renderers)
        {
            var mesh = r.CurrentMesh!;
            var m = r.transform.localToWorldMatrix;
            // Uneven scale such as (4, 2, 0.5) would tilt normals sent through the plain matrix;
            // the inverse transpose keeps them perpendicular to their faces.
            var normalMatrix = Matrix4x4.Transpose(Matrix4x4.Invert(m, out var inv) ? inv : m);
            var v = mesh.VertexSpan;
            var n = mesh.NormalSpan;
            var t = mesh.TriangleSpan;
            // A scale of (-1, 1, 2) gives the determinant -2, so an odd number of flipped axes
            // shows up as a negative value.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                // clockwise front faces: (c - a) x (b - a) points out, the way the normals do; a mirroring matrix
                // turns a drawn triangle round, so the original's facing is read the other way
                var facing = Vector3.Dot(Vector3.Cross(c - a, b - a), Vector3.TransformNormal(n[t[i]], normalMatrix));
                bool front = mirrored ? facing < 0f : facing > 0f;
                // Three decimals absorb the rounding between transforming here and vertices
                // already merged. Sorting the corners makes the starting vertex irrelevant but
                // also loses the winding, which is why front or back is added to the text.
                var corners = new[] { a, b, c }.Select(p => $"{p.X:F3},{p.Y:F3},{p.Z:F3}").Order(StringComparer.Ordinal);
                list.Add(string.Join(" ", corners) + (front ? " front" : " back"));
            }
        }
        // Merging may reorder triangles, so the list is sorted. Duplicates stay in, so a triangle
        // merged twice would still make the lists differ.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Fact]
    public void Combine_MergesEachMaterialPerCell_WithTheSameWorldTrianglesFacingOut()
    {
        var wall = new Material { name = "Wall" };
        var crate = new Material { name = "Crate" };
        var root = new GameObject("Level");
        // With the root moved and turned, a merge that mixed up world space and the root's space
        // would put triangles in the wrong place.
        root.transform.position = new Vector3(3, 0, -2);
        root.transform.eulerAngles = new Vector3(0, 30, 0);
        var walls = new[]
        {
            Box(root, "Wall", wall, new Vector3(0, 1, 0), Vector3.Zero, new Vector3(4, 2, 0.5f)),
            Box(root, "Wall", wall, new Vector3(3, 1, 5), new Vector3(0, 45, 10), new Vector3(1, 2, 3)),
            Box(root, "Mirrored", wall, new Vector3(2, 0.5f, 8), Vector3.Zero, new Vector3(-1, 1, 2)),
        };
        // a cap on a wall: nested transforms are taken whole
        var cap = Box(walls[0].gameObject, "Cap", wall, new Vector3(0, 0.6f, 0), Vector3.Zero, new Vector3(1, 0.2f, 1));
        // Shares the walls' material but stands two and a half cell sizes away along the root's z,
        // so it falls in another cell and has no partner there.
        var far = Box(root, "Far", wall, new Vector3(0, 1, StaticBatching.CellSize * 2.5f), Vector3.Zero, Vector3.One);
        var lone = Box(root, "Crate", crate, new Vector3(1, 0.5f, 1), Vector3.Zero, Vector3.One);
        var hidden = Box(root, "Hidden", wall, new Vector3(1, 0.5f, 2), Vector3.Zero, Vector3.One);
        hidden.gameObject.SetActive(false);
        walls[1].gameObject.AddComponent<BoxCollider>();
        var near = walls.Append(cap).ToArray();
        // Recorded before the merge, while these four renderers are still the ones that draw.
        var expected = WorldTriangles(near);

        // The four are the three walls and the cap nested below one of them. The far box, the
        // single crate and the inactive box are not counted.
        Assert.Equal(4, StaticBatching.Combine(root));

        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == StaticBatching.BatchName).ToArray();
        var batch = Assert.Single(batches);
        Assert.Same(wall, batch.sharedMaterial);
        Assert.Equal(expected, WorldTriangles([batch]));
        Assert.Equal(4, batch.staticBatchParts.Count);
        // The size grows by 0.002, which is 0.001 on each side, so rounding does not push a part's
        // corner outside.
        var all = new Bounds(batch.bounds.center, batch.bounds.size + new Vector3(2e-3f));
        Assert.All(batch.staticBatchParts, part => Assert.True(all.Contains(part.min) && all.Contains(part.max)));
        // what was merged no longer draws, but keeps its object and collider; the rest draws as before
        Assert.All(near, r => Assert.False(r.isVisible));
        Assert.NotNull(walls[1].GetComponent<BoxCollider>());
        Assert.True(far.isVisible);
        Assert.True(lone.isVisible);
        // An inactive object is not visible either way, so the renderer's own flag is what shows
        // that it was left alone.
        Assert.True(hidden.enabled);
    }

    [Fact]
    public void Combine_KeepsShadowSettingsApart_AndTheMergedMeshGoesWithTheLevel()
    {
        var floor = new Material { name = "Stripe" };
        var root = new GameObject("Level");
        var casting = Enumerable.Range(0, 3).Select(i => Box(root, "Stripe", floor, new Vector3(0, 0, i * 2), Vector3.Zero, Vector3.One)).ToArray();
        var flat = Enumerable.Range(0, 2).Select(i => Box(root, "Flat", floor, new Vector3(2, 0, i * 2), Vector3.Zero, Vector3.One)).ToArray();
        // The material is the same as for the casting cubes, which leaves the shadow mode as the
        // difference that must split them into two batches.
        foreach (var r in flat) r.shadowCastingMode = ShadowCastingMode.Off;
        var blended = Enumerable.Range(0, 2).Select(i => Box(root, "Glass", new Material { color = new Color(1, 1, 1, 0.5f) }, new Vector3(4, 0, i * 2), Vector3.Zero, Vector3.One)).ToArray();

        // Three casting cubes plus two flat ones; the two half-transparent cubes stay out.
        Assert.Equal(5, StaticBatching.Combine(root));
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == StaticBatching.BatchName).ToArray();
        Assert.Equal(2, batches.Length);
        Assert.Equal(new[] { ShadowCastingMode.Off, ShadowCastingMode.On }, batches.Select(b => b.shadowCastingMode).Order());
        Assert.All(blended, r => Assert.True(r.isVisible));

        var freed = new List<Mesh>();
        Action<Mesh> onMesh = freed.Add;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting meshes freed by later tests.
        Mesh.Destroyed += onMesh;
        try
        {
            var merged = batches.Select(b => b.CurrentMesh!).ToArray();
            EngineObject.Destroy(root);
            Frames(1);
            // Equal counts together with the check below mean that the merged meshes were freed
            // and nothing else, so the cube mesh behind the sources survives.
            Assert.Equal(merged.Length, freed.Count);
            Assert.All(merged, m => Assert.Contains(m, freed));
        }
        finally { Mesh.Destroyed -= onMesh; }
    }
}
