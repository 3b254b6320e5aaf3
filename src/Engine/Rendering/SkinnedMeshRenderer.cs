using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Draws a mesh deformed by a skeleton: each vertex follows its bones (linear blend of bone pose × bind pose).
/// The skinned result is baked on the CPU in world space.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public Transform[] bones { get; set; } = Array.Empty<Transform>();

    public Transform? rootBone { get; set; }

    [NotCloned] private Mesh? mBaked;

    /// <summary>The baked mesh belongs to this renderer and goes with it.</summary>
    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (mBaked is not null) EngineObject.DestroyImmediate(mBaked);
        mBaked = null;
    }

    public override Bounds bounds
    {
        get
        {
            if (sharedMesh is null) return new Bounds(transform.position, default);
            return BakeWorld().bounds;
        }
    }

    // The pose the baked mesh was made from: skinning again is skipped while it stands, so the shadow pass, the
    // main pass and every bounds read of a frame share one bake.
    [NotCloned] private Matrix4x4[] mSkin = Array.Empty<Matrix4x4>();
    [NotCloned] private Matrix4x4[] mBakedSkin = Array.Empty<Matrix4x4>();
    [NotCloned] private Matrix4x4 mBakedRigid;
    [NotCloned] private Mesh? mBakedFrom;
    [NotCloned] private int mBakedVersion = -1;

    /// <summary>The mesh as the bones pose it now, in world space; reused between calls, and skinned again only when the pose or the mesh changed.</summary>
    public Mesh BakeWorld()
    {
        mBaked ??= new Mesh { name = (sharedMesh?.name ?? "Skinned") + " (Baked)" };
        var mesh = sharedMesh;
        if (mesh is null) { mBaked.Clear(); mBakedFrom = null; return mBaked; }
        var rigid = transform.localToWorldMatrix;
        int n = FillSkin(mesh);
        bool same = ReferenceEquals(mBakedFrom, mesh) && mBakedVersion == mesh.version && mBakedRigid == rigid && mBakedSkin.Length == n;
        for (int b = 0; same && b < n; b++) same = mBakedSkin[b] == mSkin[b];
        if (same) return mBaked;

        Skin(mesh, mBaked, rigid, n);
        if (mBakedSkin.Length != n) mBakedSkin = new Matrix4x4[n];
        Array.Copy(mSkin, mBakedSkin, n);
        mBakedRigid = rigid;
        mBakedFrom = mesh;
        mBakedVersion = mesh.version;
        return mBaked;
    }

    /// <summary>Writes the posed vertices and normals (world space) into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = sharedMesh;
        if (mesh is null) { target.Clear(); return; }
        if (ReferenceEquals(target, mBaked)) mBakedFrom = null;
        Skin(mesh, target, transform.localToWorldMatrix, FillSkin(mesh));
    }

    /// <summary>Each bone's skinning matrix (bind pose × bone pose) into <see cref="mSkin"/>; returns how many.</summary>
    private int FillSkin(Mesh mesh)
    {
        var bind = mesh.bindposes;
        int n = bones.Length;
        if (mSkin.Length != n) mSkin = new Matrix4x4[n];
        for (int b = 0; b < n; b++)
        {
            var bonePose = EngineObject.IsAlive(bones[b]) ? bones[b].localToWorldMatrix : Matrix4x4.Identity;
            mSkin[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * bonePose;
        }
        return n;
    }

    private void Skin(Mesh mesh, Mesh target, Matrix4x4 rigid, int bonesUsed)
    {
        // Read the source before the target's arrays are handed out: the two may be the same mesh.
        var verts = mesh.VertexSpan;
        var norms = mesh.NormalSpan;
        var weights = mesh.boneWeights;
        var skin = mSkin.AsSpan(0, bonesUsed);
        var (outV, outN) = target.BeginPose(mesh, verts.Length);
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            var m = i < weights.Length && skin.Length > 0 ? Blend(weights[i], skin) : rigid;
            var v = Vector3.Transform(verts[i], m);
            outV[i] = v;
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
            if (i < outN.Length) outN[i] = Mathx.SafeNormalize(Vector3.TransformNormal(norms[i], m));
        }
        var box = new Bounds();
        if (verts.Length > 0) box.SetMinMax(mn, mx);
        target.EndPose(box);
    }

    private static Matrix4x4 Blend(in BoneWeight w, ReadOnlySpan<Matrix4x4> skin) =>
        Pick(skin, w.boneIndex0) * w.weight0 + Pick(skin, w.boneIndex1) * w.weight1 + Pick(skin, w.boneIndex2) * w.weight2 + Pick(skin, w.boneIndex3) * w.weight3;

    private static Matrix4x4 Pick(ReadOnlySpan<Matrix4x4> skin, int index) => index >= 0 && index < skin.Length ? skin[index] : Matrix4x4.Identity;
}
