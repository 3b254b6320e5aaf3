using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Triangle mesh data in the engine's left-handed space. Front faces wind clockwise seen from outside.
/// The host uploads it to the GPU lazily and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] mVertices = Array.Empty<Vector3>();
    private Vector3[] mNormals = Array.Empty<Vector3>();
    private Vector2[] mUv = Array.Empty<Vector2>();
    private Color[] mColors = Array.Empty<Color>();
    private int[] mTriangles = Array.Empty<int>();

    public Mesh() => name = "Mesh";

    /// <summary>Raised when a mesh is destroyed, so the host can free its GPU copy.</summary>
    public static event Action<Mesh>? Destroyed;

    internal override void OnAssetDestroyed() => Destroyed?.Invoke(this);

    /// <summary>Bumped on every change so the host knows to upload again.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; set; }

    /// <summary>The host's GPU copy; the engine never reads it.</summary>
    [field: NotCloned] public object? HostData { get; set; }

    public Vector3[] vertices { get => (Vector3[])mVertices.Clone(); set { mVertices = Copy(value); version++; RecalculateBounds(); } }
    public Vector3[] normals { get => (Vector3[])mNormals.Clone(); set { mNormals = Copy(value); version++; } }
    public Vector2[] uv { get => (Vector2[])mUv.Clone(); set { mUv = Copy(value); version++; } }
    public Color[] colors { get => (Color[])mColors.Clone(); set { mColors = Copy(value); version++; } }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])mTriangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(value));
            foreach (int i in value)
                if (i < 0 || i >= mVertices.Length) throw new ArgumentOutOfRangeException(nameof(value), $"index {i} is outside the {mVertices.Length} vertices");
            mTriangles = (int[])value.Clone();
            version++;
        }
    }

    public int vertexCount => mVertices.Length;

    // Read-only views without the copies the array properties make, for uploading and baking.
    public ReadOnlySpan<Vector3> VertexSpan => mVertices;
    public ReadOnlySpan<Vector3> NormalSpan => mNormals;
    public ReadOnlySpan<Vector2> UvSpan => mUv;
    public ReadOnlySpan<Color> ColorSpan => mColors;
    public ReadOnlySpan<int> TriangleSpan => mTriangles;

    /// <summary>
    /// Vertex and normal arrays of <paramref name="count"/> entries to overwrite in place (the old ones when they
    /// fit), with the other data taken from <paramref name="source"/> by reference; call <see cref="EndPose"/>
    /// once they are written. For skinning, which changes every vertex every frame and must not allocate.
    /// </summary>
    internal (Vector3[] vertices, Vector3[] normals) BeginPose(Mesh source, int count)
    {
        if (mVertices.Length != count || ReferenceEquals(mVertices, source.mVertices)) mVertices = new Vector3[count];
        int normals = Math.Min(count, source.mNormals.Length);
        if (mNormals.Length != normals || ReferenceEquals(mNormals, source.mNormals)) mNormals = new Vector3[normals];
        // Arrays are never changed in place once set (setters copy), so sharing them is safe.
        mUv = source.mUv;
        mColors = source.mColors;
        mTriangles = source.mTriangles;
        return (mVertices, mNormals);
    }

    /// <summary>Ends a <see cref="BeginPose"/>: the new bounds, and a version bump so the host uploads.</summary>
    internal void EndPose(Bounds newBounds)
    {
        bounds = newBounds;
        version++;
    }

    public void Clear()
    {
        mVertices = Array.Empty<Vector3>();
        mNormals = Array.Empty<Vector3>();
        mUv = Array.Empty<Vector2>();
        mColors = Array.Empty<Color>();
        mTriangles = Array.Empty<int>();
        bounds = default;
        version++;
    }

    public void RecalculateBounds()
    {
        if (mVertices.Length == 0) { bounds = default; return; }
        Vector3 mn = mVertices[0], mx = mVertices[0];
        foreach (var v in mVertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted), pointing out of clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[mVertices.Length];
        for (int t = 0; t + 2 < mTriangles.Length; t += 3)
        {
            int a = mTriangles[t], b = mTriangles[t + 1], c = mTriangles[t + 2];
            // Clockwise front faces in a left-handed space: the outward normal is (c - a) x (b - a).
            var f = Vector3.Cross(mVertices[c] - mVertices[a], mVertices[b] - mVertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        mNormals = n;
        version++;
    }

    private static T[] Copy<T>(T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return (T[])value.Clone();
    }

    /// <summary>Per-vertex bone influences for skinning; empty for rigid meshes.</summary>
    public BoneWeight[] boneWeights { get => mBoneWeights; set { mBoneWeights = value ?? throw new ArgumentNullException(nameof(value)); version++; } }
    private BoneWeight[] mBoneWeights = Array.Empty<BoneWeight>();

    /// <summary>Per bone: the inverse of the bone's world pose at bind time, relative to the mesh.</summary>
    public Matrix4x4[] bindposes { get => mBindposes; set { mBindposes = value ?? throw new ArgumentNullException(nameof(value)); version++; } }
    private Matrix4x4[] mBindposes = Array.Empty<Matrix4x4>();
}
