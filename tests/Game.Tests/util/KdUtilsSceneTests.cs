/*
 * Exercises the parts of KdUtils that work on live engine objects: searching and building the
 * object tree, layer masks, safe-area margins, streaming assets, moving a skin to another
 * skeleton, and setting renderer layers. Each test builds a small hierarchy or sets global state
 * such as Screen or the data path, calls the helper, and checks identity with Assert.Same where
 * several objects share a name. The GameTest base supplies DataDir for files and Frames for
 * letting engine frames pass.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Game.Tests.util;

public sealed class KdUtilsSceneTests : GameTest
{
    /// <summary>
    /// An empty component, so a lookup by this type can succeed only where a test has added it.
    /// </summary>
    private sealed class Marker : Behaviour { }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// At each node the direct children are compared first, then each child's subtree is searched
    /// in turn. With only A/A1/x and B/x present, A's subtree is finished before B's, so the deeper
    /// x wins. Once A has its own x, that one is met before A1 is entered. The start object is not
    /// compared, so a lone "solo" does not find itself.
    /// </summary>
    [Fact]
    public void SubtreeSearch_GoesBranchByBranch_AndNeverReturnsTheParent()
    {
        var p = new GameObject("x");
        var a = Child(p, "A");
        var b = Child(p, "B");
        var deepInA = Child(Child(a, "A1"), "x");
        var childOfB = Child(b, "x");
        Assert.Same(deepInA, KdUtils.FindGameObjectByNameInAllChildren(p, "x"));   // earlier branch wins though deeper
        var directOfA = Child(a, "x");
        Assert.Same(directOfA, KdUtils.FindGameObjectByNameInAllChildren(p, "x")); // a's own child beats a's grandchild
        Assert.Same(childOfB, KdUtils.FindGameObjectByNameInAllChildren(b, "x"));
        Assert.Null(KdUtils.FindGameObjectByNameInAllChildren(new GameObject("solo"), "solo"));
        Assert.Null(KdUtils.FindGameObjectByNameInAllChildren(null, "x"));
        Assert.Same(a, KdUtils.FindGameObjectByName(p, "A"));
        Assert.Null(KdUtils.FindGameObjectByName(p, "a"));
    }

    [Fact]
    public void FindComponent_UsesTheFoundObjectOnly()
    {
        var p = new GameObject("p");
        var first = Child(p, "n");
        var deeper = Child(Child(p, "other"), "n");
        deeper.AddComponent<Marker>();
        // The name search settles on the direct child "n", which has no Marker yet. It does not go
        // on to the deeper "n" that has one, so the result is null.
        Assert.Null(KdUtils.FindComponent<Marker>(p, "n"));
        first.AddComponent<Marker>();
        Assert.Same(first.GetComponent<Marker>(), KdUtils.FindComponent<Marker>(p, "n"));
    }

    [Fact]
    public void AddChild_SetsLocalPoseAfterReparenting()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        // This earlier pose must leave no trace: after AddChild the local position is exactly
        // (1,2,3), and the world position is the parent's 10 plus 1 along x.
        child.transform.position = new Vector3(-50, 7, 3);
        KdUtils.AddChild(child, parent, new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), new Vector3(2, 2, 2));
        Assert.Same(parent, child.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), child.transform.localPosition);
        Assert.Equal(new Vector3(11, 2, 3), child.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), child.transform.localScale);
        var t = KdUtils.CreateTransform("made", parent);
        Assert.Equal(Vector3.Zero, t.localPosition);
        Assert.Same(parent, t.parent);
    }

    [Fact]
    public void Instantiate_MissingTemplate_GivesNullAndAnError()
    {
        // Capture has to start before the call, or the logged error would be missed.
        using var capture = Log.BeginCapture();
        Assert.Null(KdUtils.Instantiate("Entities/Nothing/here"));
        Assert.True(capture.Contains(LogLevel.Error, "Entities/Nothing/here"));
    }

    [Theory]
    [InlineData(new[] { "Default" }, 1)]
    [InlineData(new[] { "UI", "Ignore Raycast" }, (1 << 5) | (1 << 2))]
    [InlineData(new[] { "no such layer" }, int.MinValue)]
    public void NameToLayer_OrsTheLayerBits(string[] names, int mask) => Assert.Equal(mask, KdUtils.NameToLayer(names));

    [Fact]
    public void SafeArea_MarginsAreFractionsOfTheScreen()
    {
        Screen.width = 1000;
        Screen.height = 2000;
        Screen.safeArea = new Rect(0, 0, 1000, 2000);
        Assert.Equal(0f, KdUtils.safeAreaTop);
        // Left is 50/1000 and bottom 100/2000. Right and top come from the far edges: (1000 - 50 -
        // 900)/1000 and (2000 - 100 - 1800)/2000. Each is 0.05.
        Screen.safeArea = new Rect(50, 100, 900, 1800);
        Assert.Equal(0.05f, KdUtils.safeAreaLeft, 5);
        Assert.Equal(0.05f, KdUtils.safeAreaBottom, 5);
        Assert.Equal(0.05f, KdUtils.safeAreaRight, 5);
        Assert.Equal(0.05f, KdUtils.safeAreaTop, 5);
    }

    [Fact]
    public void ReadStreamingAssets_ReadsFiles_AndGivesNullForMissingOrEmpty()
    {
        var dir = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "StreamingAssets", "sub dir"));
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", "sub dir", "a.txt"), "héllo");
        File.WriteAllText(Path.Combine(dir, "StreamingAssets", "empty.txt"), "");
        Application.SetDataPath(dir);
        Assert.Equal("héllo", KdUtils.ReadStreamingAssets("sub dir/a.txt"));
        // An empty file reads as null, just like a missing one, so callers cannot tell the two
        // apart.
        Assert.Null(KdUtils.ReadStreamingAssets("empty.txt"));
        Assert.Null(KdUtils.ReadStreamingAssets("missing.txt"));
    }
}

public sealed class KdUtilsRenderingTests : GameTest
{
    [Fact]
    public void Skin2Skeleton_RebindsBonesByName_AndDropsUnknownOnes()
    {
        var skeleton = new GameObject("skeleton").transform;
        var hips = new GameObject("Hips").transform;
        hips.SetParent(skeleton);
        var spine = new GameObject("Spine").transform;
        spine.SetParent(hips);
        var holder = new GameObject("holder").transform;
        var skin = new GameObject("skin");
        skin.transform.SetParent(holder);
        var meshObj = new GameObject("mesh");
        meshObj.transform.SetParent(skin.transform);
        var smr = meshObj.AddComponent<SkinnedMeshRenderer>();
        var oldHips = new GameObject("Hips").transform;
        var oldTail = new GameObject("Tail").transform;
        var oldSpine = new GameObject("Spine").transform;
        smr.bones = new[] { oldHips, oldTail, oldSpine };
        smr.rootBone = oldHips;

        // The bones are passed in another order than the renderer lists them, to show that
        // matching goes by name and keeps the renderer's order. Tail has no match and is removed,
        // so three bones become two and later indices move down.
        var result = KdUtils.Skin2Skeleton(skin, new[] { spine, hips });
        Assert.Same(smr, result);
        Assert.Equal(new[] { hips, spine }, smr.bones);
        Assert.Same(hips, smr.rootBone);
        Assert.Same(holder, meshObj.transform.parent);
        // The skin object is checked for destruction only after a frame has passed. The mesh
        // survives because it was first moved up to the skin's parent.
        Frames(1);
        Assert.False(EngineObject.IsAlive(skin));
        Assert.True(EngineObject.IsAlive(meshObj));
    }

    /// <summary>
    /// One vertex hangs fully on one bone with an identity bind pose, so moving the bone by 5 along
    /// x takes (0,1,0) to (5,1,0).
    /// </summary>
    [Fact]
    public void SkinnedMesh_FollowsItsBones()
    {
        var bone = new GameObject("bone").transform;
        var mesh = new Mesh { vertices = new[] { new System.Numerics.Vector3(0, 1, 0) } };
        mesh.boneWeights = new[] { new BoneWeight { boneIndex0 = 0, weight0 = 1 } };
        mesh.bindposes = new[] { System.Numerics.Matrix4x4.Identity };
        var smr = new GameObject("s").AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = new[] { bone };
        bone.position = new System.Numerics.Vector3(5, 0, 0);
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), smr.BakeWorld().vertices[0]);
    }

    [Fact]
    public void RootCanvas_AndRendererLayers()
    {
        Assert.Null(KdUtils.RootCanvas);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Same(canvas, KdUtils.RootCanvas);
        var root = new GameObject("gun");
        var part = new GameObject("part");
        part.transform.SetParent(root.transform);
        part.AddComponent<MeshRenderer>();
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        off.AddComponent<MeshRenderer>().enabled = false;
        KdUtils.SetAllRenderersLayer(root, "Gun");
        Assert.Equal(LayerMask.NameToLayer("Gun"), part.layer);
        // A disabled renderer's object keeps layer 0, as does the root, which has no renderer.
        Assert.Equal(0, off.layer);
        Assert.Equal(0, root.layer);
    }
}
