/*
 * AddRoot and RemoveRoot change an object's mScene and the scene's list together, and the index
 * methods rely on the two agreeing. Transform.SetParent calls them as objects lose or gain a
 * parent, and Subtree gives destroy, find and asset changes their walk.
 */
namespace Slowfire.Engine;

/// <summary>Scene roots, asset state and subtrees.</summary>
internal static partial class World
{
    public static void AddRoot(GameObject go, Scene scene)
    {
        go.mScene = scene;
        scene.mRoots.Add(go);
    }

    public static void RemoveRoot(GameObject go)
    {
        go.mScene?.mRoots.Remove(go);
        go.mScene = null;
    }

    public static int RootIndex(GameObject go) => go.mScene?.mRoots.IndexOf(go) ?? -1;

    public static void SetRootIndex(GameObject go, int index)
    {
        var roots = go.mScene?.mRoots;
        if (roots is null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public static void MoveToScene(GameObject root, Scene scene)
    {
        if (root.transform.parent is not null || root.mScene == scene) return;
        RemoveRoot(root);
        AddRoot(root, scene);
    }

    public static void SetAssetState(GameObject go, bool asset)
    {
        // Read now, as the loop below overwrites the flag.
        bool becomesLive = go.IsAsset && !asset;
        foreach (var t in Subtree(go.transform)) t.gameObject.IsAsset = asset;
        if (becomesLive)
        {
            // OnComponentAdded passes assets over, so their behaviours join the step order here,
            // on turning live.
            foreach (var c in Subtree(go.transform).SelectMany(t => t.gameObject.mComponents).ToArray())
                if (c is Behaviour b) Register(b);
        }
    }

    public static IEnumerable<Transform> Subtree(Transform t)
    {
        yield return t;
        // Copied when the walk gets here, so a consumer may re-parent these children meanwhile.
        foreach (var c in t.mChildren.ToArray())
            foreach (var d in Subtree(c)) yield return d;
    }

    public static void OnParentChanged(Transform t) => PhysicsWorld.OnParentChanged(t);
}
