using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Merges the meshes of a scene part that never moves into one mesh per material, so it is drawn in a few calls
/// instead of one per box. Renderers that share a material, shadow settings and layer, and lie in the same square
/// cell of <see cref="CellSize"/> units, become one renderer on a new child of the root; the originals are switched
/// off and keep their objects, colliders and everything else. The cells keep what lies outside a view out of it.
/// </summary>
public static class StaticBatching
{
    /// <summary>The side of the square cells (root space, across x and z) a batch is kept within.</summary>
    public const float CellSize = 16f;

    /// <summary>Name of the objects that hold the merged renderers.</summary>
    public const string BatchName = "Static Batch";

    private const int MaxVertices = ushort.MaxValue;

    private readonly record struct Key(Material Material, ShadowCastingMode Casting, bool Receives, int Layer, int CellX, int CellZ);

    /// <summary>
    /// Merges the visible mesh renderers below <paramref name="root"/> (skinned and blended ones, and those drawn
    /// alone in their group, are left as they are). Returns how many renderers were merged.
    /// </summary>
    public static int Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.transform.worldToLocalMatrix;
        var groups = new Dictionary<Key, List<(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot)>>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || r.CurrentMesh is not { vertexCount: > 0 } mesh || r.sharedMaterial is not { IsTransparent: false } material) continue;
            var m = r.transform.localToWorldMatrix * toRoot;
            var centre = Vector3.Transform(mesh.bounds.center, m);
            var key = new Key(material, r.shadowCastingMode, r.receiveShadows, r.gameObject.layer,
                (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((r, mesh, m));
        }
        int merged = 0;
        foreach (var (key, parts) in groups)
        {
            if (parts.Count < 2) continue;
            int start = 0;
            while (start < parts.Count)
            {
                // as many parts as one drawable mesh holds
                int end = start, vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].mesh.vertexCount <= MaxVertices)) vertices += parts[end++].mesh.vertexCount;
                if (end - start >= 2)
                {
                    AddBatch(root, key, parts.GetRange(start, end - start));
                    merged += end - start;
                }
                start = end;
            }
        }
        return merged;
    }

    private static void AddBatch(GameObject root, Key key, List<(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot)> parts)
    {
        var go = new GameObject(BatchName) { layer = key.Layer };
        go.transform.SetParent(root.transform, false);
        var batch = go.AddComponent<MeshRenderer>();
        batch.sharedMaterial = key.Material;
        batch.shadowCastingMode = key.Casting;
        batch.receiveShadows = key.Receives;
        var bounds = new Bounds[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            bounds[i] = parts[i].renderer.bounds;
            parts[i].renderer.enabled = false;
        }
        batch.DrawBatch(Merge(parts), bounds);
    }

    /// <summary>The parts' triangles in one mesh, in the space the matrices take them to.</summary>
    internal static Mesh Merge(IReadOnlyList<(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot)> parts)
    {
        int vertexCount = 0, indexCount = 0;
        bool colours = false;
        foreach (var p in parts)
        {
            vertexCount += p.mesh.vertexCount;
            indexCount += p.mesh.TriangleSpan.Length;
            colours |= p.mesh.ColorSpan.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = colours ? new Color[vertexCount] : Array.Empty<Color>();
        var triangles = new int[indexCount];
        int v0 = 0, t0 = 0;
        foreach (var (_, mesh, m) in parts)
        {
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var src = mesh.VertexSpan;
            var srcNormals = mesh.NormalSpan;
            var srcUv = mesh.UvSpan;
            var srcColors = mesh.ColorSpan;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v0 + i] = Vector3.Transform(src[i], m);
                var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], normalMatrix) : Vector3.Zero;
                normals[v0 + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v0 + i] = i < srcUv.Length ? srcUv[i] : default;
                if (colours) colors[v0 + i] = i < srcColors.Length ? srcColors[i] : Color.white;
            }
            // a mirroring matrix turns the winding round; the front faces must stay clockwise
            bool mirrored = m.GetDeterminant() < 0f;
            var tris = mesh.TriangleSpan;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                triangles[t0 + t] = v0 + tris[t];
                triangles[t0 + t + 1] = v0 + (mirrored ? tris[t + 2] : tris[t + 1]);
                triangles[t0 + t + 2] = v0 + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            v0 += src.Length;
            t0 += tris.Length;
        }
        var merged = new Mesh { name = BatchName };
        merged.vertices = vertices;
        merged.normals = normals;
        merged.uv = uv;
        if (colours) merged.colors = colors;
        merged.triangles = triangles;
        return merged;
    }
}
