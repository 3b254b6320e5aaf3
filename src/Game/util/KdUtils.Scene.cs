using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Util;

/// <summary>Scene-object helpers: templates by path, attaching with a local pose, finding by name.</summary>
public static partial class KdUtils
{
    /// <summary>Copies the template at <paramref name="path"/> into the scene root; null when it is missing or not an object.</summary>
    public static GameObject? Instantiate(string path)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"The Object you want to instantiate is null. ({path})");
            return null;
        }
        return EngineObject.Instantiate(template);
    }

    /// <summary>Copies the template under <paramref name="parent"/>, keeping the template's own local pose.</summary>
    public static GameObject? Instantiate(string path, Transform parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"The Object you want to instantiate is null. ({path})");
            return null;
        }
        return EngineObject.Instantiate(template, parent);
    }

    public static GameObject? Instantiate(string path, Transform parent, Vector3 localPos, Quaternion localRotation, Vector3 localScale)
    {
        var go = Instantiate(path);
        return go is null ? null : AddChild(go, parent, localPos, localRotation, localScale);
    }

    /// <summary>Re-parents first, then sets the local position, rotation and scale, in that order.</summary>
    public static GameObject AddChild(GameObject child, Transform parent, Vector3 localPos, Quaternion localRotation, Vector3 localScale)
    {
        child.transform.SetParent(parent);
        child.transform.localPosition = localPos;
        child.transform.localRotation = localRotation;
        child.transform.localScale = localScale;
        return child;
    }

    public static GameObject AddChild(GameObject child, Transform parent) =>
        AddChild(child, parent, Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static Transform CreateTransform(string name, Transform parent) => AddChild(new GameObject(name), parent).transform;

    public static GameObject CreateGameObject(string name, Transform parent) => AddChild(new GameObject(name), parent);

    public static GameObject CreateGameObject(string name, Transform parent, Vector3 localPos, Quaternion localRotation, Vector3 localScale) =>
        AddChild(new GameObject(name), parent, localPos, localRotation, localScale);

    /// <summary>The first direct child, in child order, named exactly <paramref name="name"/>.</summary>
    public static GameObject? FindGameObjectByName(GameObject? parent, string name)
    {
        if (!EngineObject.IsAlive(parent)) return null;
        var t = parent!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Searches below <paramref name="parent"/> (never the parent itself): a branch's direct children first,
    /// then each child's subtree in child order — so an earlier branch wins even where its match is deeper.
    /// </summary>
    public static GameObject? FindGameObjectByNameInAllChildren(GameObject? parent, string name)
    {
        if (!EngineObject.IsAlive(parent)) return null;
        var direct = FindGameObjectByName(parent, name);
        if (direct is not null) return direct;
        var t = parent!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindGameObjectByNameInAllChildren(t.GetChild(i).gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The T on the object the subtree search finds; null when that object has none.</summary>
    public static T? FindComponent<T>(GameObject? go, string name) where T : class
    {
        var found = FindGameObjectByNameInAllChildren(go, name);
        return EngineObject.IsAlive(found) ? found!.GetComponent<T>() : null;
    }

    /// <summary>Blocking read of a text file in the packaged read-only data folder; null on error or an empty file.</summary>
    public static string? ReadStreamingAssets(string path)
    {
        var folder = new Uri(Path.TrimEndingDirectorySeparator(Application.streamingAssetsPath) + "/").AbsoluteUri;
        var location = folder + Uri.EscapeDataString(path).Replace("%2F", "/");
        using var request = WebRequest.Get(location).SendWebRequest();
        string? result = null;
        while (true)
        {
            if (request.error is not null) break;
            if (request.isDone)
            {
                result = string.IsNullOrEmpty(request.text) ? null : request.text;
                break;
            }
            Thread.Yield();
        }
        return result;
    }

    public static float safeAreaLeft => Screen.safeArea.x / Screen.width;

    public static float safeAreaBottom => Screen.safeArea.y / Screen.height;

    public static float safeAreaRight => 1f - (Screen.safeArea.x + Screen.safeArea.width) / Screen.width;

    public static float safeAreaTop => 1f - (Screen.safeArea.y + Screen.safeArea.height) / Screen.height;

    /// <summary>A mask with one bit per named layer; an unknown name (-1) sets bit 31.</summary>
    public static int NameToLayer(string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
            mask |= 1 << (LayerMask.NameToLayer(n) & 31);
        return mask;
    }

    /// <summary>The canvas on the active object named "Canvas", looked up afresh on every read.</summary>
    public static Canvas? RootCanvas => GameObject.Find("Canvas")?.GetComponent<Canvas>();

    /// <summary>Puts the object of every active, enabled renderer on or below <paramref name="go"/> on the named layer.</summary>
    public static void SetAllRenderersLayer(GameObject go, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"A game object can only be in one layer. The layer needs to be in the range [0...31] ({layerName})");
            return;
        }
        foreach (var r in go.GetComponentsInChildren<Renderer>(false))
            if (r.enabled) r.gameObject.layer = layer;
    }

    /// <summary>Moves the first skinned mesh below <paramref name="newSkinObject"/> onto the namesake bones of another skeleton.</summary>
    public static SkinnedMeshRenderer? Skin2Skeleton(GameObject newSkinObject, Transform[] targetBones)
    {
        var smr = newSkinObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (smr is null) return null;
        smr.transform.SetParent(newSkinObject.transform.parent);
        var bones = new List<Transform>();
        foreach (var bone in smr.bones)
        {
            var match = targetBones.FirstOrDefault(t => t.name == bone.name);
            if (match is not null) bones.Add(match);
        }
        smr.bones = bones.ToArray();
        if (smr.rootBone is { } root && targetBones.FirstOrDefault(t => t.name == root.name) is { } newRoot)
            smr.rootBone = newRoot;
        EngineObject.Destroy(newSkinObject);
        return smr;
    }
}
