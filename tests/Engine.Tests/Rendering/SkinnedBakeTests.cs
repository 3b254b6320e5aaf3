/*
 * Checks how a skinned renderer bakes its shared mesh and bones into a world-space mesh. The bake
 * is reused while the pose stands still and redone in the same Mesh object when a bone or the
 * shared mesh changes. Rig supplies one triangle bound wholly to one bone with an identity bind
 * pose, so a baked vertex is simply its mesh position moved by that bone.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests;

public sealed class SkinnedBakeTests : EngineTest
{
    private static (SkinnedMeshRenderer skin, Transform bone) Rig()
    {
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], uv = [new(0, 0), new(1, 0), new(0, 1)] };
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        mesh.boneWeights = [new BoneWeight { boneIndex0 = 0, weight0 = 1 }, new BoneWeight { boneIndex0 = 0, weight0 = 1 }, new BoneWeight { boneIndex0 = 0, weight0 = 1 }];
        mesh.bindposes = [Matrix4x4.Identity];
        var bone = new GameObject("Bone").transform;
        var skin = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [bone];
        return (skin, bone);
    }

    [Fact]
    public void BakeWorld_UnchangedPose_ReusesTheBakeWithoutAllocating()
    {
        var (skin, _) = Rig();
        var baked = skin.BakeWorld();
        int version = baked.version;
        // The first bake and bounds read come before measuring, so buffers they create are not
        // counted against the loop.
        _ = skin.bounds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { _ = skin.BakeWorld(); _ = skin.bounds; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(version, baked.version);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void BakeWorld_MovedBoneOrBody_SkinsAgainInPlace()
    {
        var (skin, bone) = Rig();
        var baked = skin.BakeWorld();
        int version = baked.version;

        bone.position = new Vector3(0, 0, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var moved = skin.BakeWorld().VertexSpan[1];
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Vertex 1 is (1, 0, 0) in the mesh and follows the bone by (0, 0, 5).
        Assert.Equal(new Vector3(1, 0, 5), moved);
        Assert.Equal(0, allocated);
        Assert.True(baked.version > version);
        // The baked corners run from 0 to 1 in x and y and lie at z = 5, which puts the centre at
        // (0.5, 0.5, 5).
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), skin.bounds.center);
        Assert.Equal(skin.sharedMesh!.uv, baked.uv);
        Assert.Equal(skin.sharedMesh.triangles, baked.triangles);

        // a new mesh on the renderer is skinned at once, even with the bones where they were
        var other = new Mesh { vertices = [new(2, 0, 0), new(3, 0, 0), new(2, 1, 0), new(3, 1, 0)], boneWeights = Enumerable.Repeat(new BoneWeight { weight0 = 1 }, 4).ToArray(), bindposes = [Matrix4x4.Identity] };
        other.triangles = [0, 1, 2, 2, 1, 3];
        skin.sharedMesh = other;
        Assert.Equal(4, skin.BakeWorld().vertexCount);
        // The bone still stands at z = 5, so the last vertex (3, 1, 0) lands at (3, 1, 5).
        Assert.Equal(new Vector3(3, 1, 5), skin.BakeWorld().VertexSpan[3]);
    }

    [Fact]
    public void BakeMesh_IntoItsOwnSharedMesh_ReadsThePoseBeforeWriting()
    {
        var (skin, bone) = Rig();
        bone.position = new Vector3(1, 0, 0);
        // Source and target are one mesh, so vertices must be read before they are overwritten.
        // The bone's shift of 1 in x takes vertex 1 from (1, 0, 0) to (2, 0, 0), once and not
        // twice.
        skin.BakeMesh(skin.sharedMesh!);
        Assert.Equal(new Vector3(2, 0, 0), skin.sharedMesh!.VertexSpan[1]);
    }
}
