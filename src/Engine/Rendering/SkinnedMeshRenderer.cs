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

    /// <summary>The mesh as the bones pose it now, in world space; reused between calls.</summary>
    public Mesh BakeWorld()
    {
        mBaked ??= new Mesh { name = (sharedMesh?.name ?? "Skinned") + " (Baked)" };
        BakeMesh(mBaked);
        return mBaked;
    }

    /// <summary>Writes the posed vertices and normals (world space) into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = sharedMesh;
        if (mesh is null) { target.Clear(); return; }
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var weights = mesh.boneWeights;
        var bind = mesh.bindposes;
        var skin = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            var bonePose = EngineObject.IsAlive(bones[b]) ? bones[b].localToWorldMatrix : Matrix4x4.Identity;
            skin[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * bonePose;
        }
        var rigid = transform.localToWorldMatrix;
        var outV = new Vector3[verts.Length];
        var outN = new Vector3[norms.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var m = i < weights.Length && skin.Length > 0 ? Blend(weights[i], skin) : rigid;
            outV[i] = Vector3.Transform(verts[i], m);
            if (i < norms.Length) outN[i] = Mathx.SafeNormalize(Vector3.TransformNormal(norms[i], m));
        }
        target.Clear();
        target.vertices = outV;
        target.normals = outN;
        target.uv = mesh.uv;
        target.colors = mesh.colors;
        target.triangles = mesh.triangles;
    }

    private static Matrix4x4 Blend(BoneWeight w, Matrix4x4[] skin)
    {
        Matrix4x4 Pick(int index) => index >= 0 && index < skin.Length ? skin[index] : Matrix4x4.Identity;
        return Pick(w.boneIndex0) * w.weight0 + Pick(w.boneIndex1) * w.weight1 + Pick(w.boneIndex2) * w.weight2 + Pick(w.boneIndex3) * w.weight3;
    }
}
