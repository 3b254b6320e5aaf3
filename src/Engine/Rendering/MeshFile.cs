/*
 * Turns JSON mesh text into a Mesh and plugs that into resource loading. Install registers a
 * loader that reads the file and hands its text to Parse, which can also be called directly. Parse
 * pulls flat number arrays out through Floats, checks their lengths against the vertex count with
 * PerVertex, and fills the mesh in dependency order: vertices, triangles, then the optional data.
 */
using System.Numerics;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// Meshes as resource files (".mesh", JSON), for shapes made by content generators, skinned bodies among them:
/// <c>{ "vertices": [x,y,z, …], "normals": [x,y,z, …], "colors": [r,g,b,a, …], "triangles": [i, …],
/// "bones": [bone index per vertex], "bindposes": [16 numbers per bone, row-major] }</c>.
/// Normals, colours, bones and bind poses are optional; with "bones" each vertex follows its one bone fully.
/// </summary>
public static class MeshFile
{
    public const string Extension = ".mesh";

    /// <summary>
    /// The loader appends the extension to the path it is given and yields null when no such file
    /// exists; a file that exists but is malformed throws from Parse instead.
    /// </summary>
    internal static void Install() =>
        Resources.RegisterLoader(full => File.Exists(full + Extension) ? Parse(File.ReadAllText(full + Extension), Path.GetFileName(full)) : null);

    /// <summary>Reads a mesh file's text; throws <see cref="FormatException"/> when it does not describe a mesh.</summary>
    public static Mesh Parse(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var v = Floats(root, "vertices", 3) ?? throw new FormatException($"mesh '{name}': \"vertices\" is missing");
            int count = v.Length / 3;
            var mesh = new Mesh { name = name };
            // Vertices go in first because the triangles setter checks each index against them;
            // this also computes the bounds.
            mesh.vertices = Enumerable.Range(0, count).Select(i => new Vector3(v[3 * i], v[3 * i + 1], v[3 * i + 2])).ToArray();
            var tris = root.TryGetProperty("triangles", out var t) ? t.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [];
            // Checked here so that bad indices surface as a FormatException naming the mesh, not
            // as the argument exceptions of the triangles setter.
            if (tris.Length % 3 != 0 || tris.Any(i => i < 0 || i >= count)) throw new FormatException($"mesh '{name}': triangles must be vertex index triples");
            mesh.triangles = tris;
            // An absent member makes the normals come from the triangles, so those must already be
            // set. An empty array counts as present and fails the per-vertex check unless the mesh
            // has no vertices.
            if (Floats(root, "normals", 3) is { } n)
                mesh.normals = PerVertex(name, "normals", n, 3, count, i => new Vector3(n[3 * i], n[3 * i + 1], n[3 * i + 2]));
            else
                mesh.RecalculateNormals();
            if (Floats(root, "colors", 4) is { } c)
                mesh.colors = PerVertex(name, "colors", c, 4, count, i => new Color(c[4 * i], c[4 * i + 1], c[4 * i + 2], c[4 * i + 3]));
            if (root.TryGetProperty("bones", out var b))
            {
                var bones = b.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                if (bones.Length != count) throw new FormatException($"mesh '{name}': \"bones\" needs one index per vertex");
                mesh.boneWeights = bones.Select(i => new BoneWeight { boneIndex0 = i, weight0 = 1f }).ToArray();
            }
            if (Floats(root, "bindposes", 16) is { } m)
                mesh.bindposes = Enumerable.Range(0, m.Length / 16).Select(i => new Matrix4x4(
                    m[16 * i], m[16 * i + 1], m[16 * i + 2], m[16 * i + 3], m[16 * i + 4], m[16 * i + 5], m[16 * i + 6], m[16 * i + 7],
                    m[16 * i + 8], m[16 * i + 9], m[16 * i + 10], m[16 * i + 11], m[16 * i + 12], m[16 * i + 13], m[16 * i + 14], m[16 * i + 15])).ToArray();
            return mesh;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Wrong JSON kinds, such as a string where a number belongs, raise
            // InvalidOperationException and end up here.
            throw new FormatException($"mesh '{name}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Null means the member is absent; a length that is no multiple of the stride throws, as 7
    /// numbers do for stride 3.
    /// </summary>
    private static float[]? Floats(JsonElement root, string member, int stride)
    {
        if (!root.TryGetProperty(member, out var a)) return null;
        var values = a.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return values.Length % stride == 0 ? values : throw new FormatException($"\"{member}\" must hold groups of {stride} numbers");
    }

    private static T[] PerVertex<T>(string name, string member, float[] values, int stride, int count, Func<int, T> make) =>
        values.Length / stride == count
            ? Enumerable.Range(0, count).Select(make).ToArray()
            : throw new FormatException($"mesh '{name}': \"{member}\" needs one entry per vertex");
}
