
namespace Slowfire.Engine;

/// <summary>
/// The registry of live objects: scenes and their roots, every behaviour in registration order,
/// activation propagation and the end-of-frame destroy queue.
/// </summary>
internal static class World
{
    private static readonly List<Scene> sScenes = new();
    private static readonly List<Behaviour?> sBehaviours = new();
    private static readonly List<(EngineObject obj, double due)> sDelayedDestroys = new();
    private static readonly List<EngineObject> sDestroyQueue = new();
    private static int sBatchDepth;
    private static int sNextSceneHandle = 1;
    private static int sRemovedBehaviours;

    public static Scene ActiveScene { get; set; } = null!;
    public static Scene DontDestroyScene { get; private set; } = null!;

    /// <summary>Raised after a game object or component is destroyed (tweens and caches forget it).</summary>
    public static event Action<EngineObject>? Destroyed;

    /// <summary>Raised after a transform has been re-parented.</summary>
    public static event Action<Transform>? ParentChanged;

    static World() => Reset();

    public static void Reset()
    {
        sScenes.Clear();
        sBehaviours.Clear();
        sDelayedDestroys.Clear();
        sDestroyQueue.Clear();
        sBatchDepth = 0;
        sRemovedBehaviours = 0;
        Destroyed = null;
        ParentChanged = null;
        DontDestroyScene = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = CreateScene("Main");
    }

    public static IReadOnlyList<Scene> Scenes => sScenes;

    public static Scene CreateScene(string name)
    {
        var s = new Scene(name, sNextSceneHandle++);
        sScenes.Add(s);
        return s;
    }

    public static void RemoveScene(Scene s)
    {
        s.isLoaded = false;
        sScenes.Remove(s);
    }

    /// <summary>Every loaded scene plus the persistent one, persistent first.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        yield return DontDestroyScene;
        foreach (var s in sScenes) yield return s;
    }

    // --- roots ---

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
        bool becomesLive = go.IsAsset && !asset;
        foreach (var t in Subtree(go.transform)) t.gameObject.IsAsset = asset;
        if (becomesLive)
        {
            foreach (var c in Subtree(go.transform).SelectMany(t => t.gameObject.mComponents).ToArray())
                if (c is Behaviour b) Register(b);
        }
    }

    public static IEnumerable<Transform> Subtree(Transform t)
    {
        yield return t;
        foreach (var c in t.mChildren.ToArray())
            foreach (var d in Subtree(c)) yield return d;
    }

    public static void OnParentChanged(Transform t) => ParentChanged?.Invoke(t);

    // --- components and activation ---

    public static bool IsDisallowedDuplicate(GameObject go, Type type)
    {
        foreach (var c in go.mComponents)
            if (c.GetType() == type && !c.AllowMultiple && !c.IsDestroyed) return true;
        return false;
    }

    public static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.IsAsset) return;
        if (c is Behaviour b) Register(b);
        if (sBatchDepth > 0) return;
        if (go.activeInHierarchy) ActivateComponent(c);
    }

    private static void Register(Behaviour b) => sBehaviours.Add(b);

    /// <summary>Suspends Awake/OnEnable while an object tree is being built; <see cref="EndBatch"/> runs them.</summary>
    public static void BeginBatch() => sBatchDepth++;

    public static void EndBatch(GameObject? root)
    {
        sBatchDepth--;
        if (root is not null) EndBatch_Activate(root);
    }

    /// <summary>Runs the Awake/OnEnable pass of a freshly built tree once no batch is open.</summary>
    public static void EndBatch_Activate(GameObject root)
    {
        if (sBatchDepth == 0 && !root.IsAsset && root.activeInHierarchy) PropagateActivation(root, true);
    }

    private static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.mAwoken)
            {
                b.mAwoken = true;
                Safe(b, "Awake", b.Awake);
            }
            if (b.enabled && !b.mEnableNotified && !b.IsDestroyed && b.gameObject.activeInHierarchy)
            {
                b.mEnableNotified = true;
                Safe(b, "OnEnable", b.OnEnable);
            }
        }
        else c.OnActivationChanged(true);
    }

    private static void DeactivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.mEnableNotified)
            {
                b.mEnableNotified = false;
                Safe(b, "OnDisable", b.OnDisable);
            }
        }
        else c.OnActivationChanged(false);
    }

    /// <summary>Runs Awake/OnEnable (or OnDisable) on every object below <paramref name="go"/> whose active state follows it.</summary>
    public static void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsAsset || (active && sBatchDepth > 0)) return;
        foreach (var c in go.mComponents.ToArray())
        {
            // An Awake or OnEnable may deactivate the object again; the rest then wait for the next activation.
            if (active && !go.activeInHierarchy) return;
            if (active) ActivateComponent(c);
            else DeactivateComponent(c);
        }
        if (!active) Coroutines.StopAllOn(go);
        foreach (var child in go.transform.mChildren.ToArray())
        {
            if (active && !go.activeInHierarchy) return;
            if (child.gameObject.activeSelf) PropagateActivation(child.gameObject, active);
        }
    }

    public static void RefreshEnabled(Behaviour b)
    {
        if (b.gameObject.IsAsset || sBatchDepth > 0) return;
        if (b.enabled) { if (b.gameObject.activeInHierarchy) ActivateComponent(b); }
        else DeactivateComponent(b);
    }

    public static void Safe(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}"); }
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.name;

    // --- the frame's behaviour passes ---

    /// <summary>Calls <paramref name="call"/> on every started, enabled behaviour on an active object; runs pending Starts first.</summary>
    public static void ForEachActive(string what, Action<Behaviour> call)
    {
        int count = sBehaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = sBehaviours[i];
            if (b is null || !b.mEnableNotified || b.IsDestroyed) continue;
            if (!b.mStarted)
            {
                b.mStarted = true;
                Safe(b, "Start", b.Start);
                if (!b.mEnableNotified || b.IsDestroyed) continue;
            }
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}"); }
        }
    }

    public static void ForEachLive(Action<Behaviour> call)
    {
        foreach (var b in sBehaviours.ToArray())
            if (b is not null && !b.IsDestroyed && !b.gameObject.IsAsset) call(b);
    }

    // --- destroying ---

    public static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { sDelayedDestroys.Add((obj, Time.timeAsDouble + delay)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        sDestroyQueue.Add(obj);
    }

    public static void ProcessDestroyQueue()
    {
        for (int i = sDelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = sDelayedDestroys[i];
            if (!Time.Reached(due)) continue;
            sDelayedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
        // OnDestroy may destroy more objects; they go in this same pass.
        for (int i = 0; i < sDestroyQueue.Count; i++)
            if (EngineObject.IsAlive(sDestroyQueue[i])) DestroyNow(sDestroyQueue[i]);
        sDestroyQueue.Clear();
        if (sRemovedBehaviours > 64) Compact();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.Destroying) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.IsDestroyed = true;
                obj.OnAssetDestroyed();
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        var tree = Subtree(go.transform).Select(t => t.gameObject).ToList();
        // Components already on their way out (one whose OnDestroy destroys this object) are finished by their own call.
        var ending = tree.SelectMany(g => g.mComponents).Where(c => !c.Destroying).ToList();
        foreach (var g in tree) g.Destroying = true;
        foreach (var c in ending) c.Destroying = true;
        if (!go.IsAsset && go.activeInHierarchy) PropagateActivation(go, false);
        foreach (var c in ending) FinishComponent(c);
        if (go.transform.parent is { } p) p.mChildren.Remove(go.transform);
        else RemoveRoot(go);
        foreach (var g in tree)
        {
            g.IsDestroyed = true;
            foreach (var c in g.mComponents) c.IsDestroyed = true;
            Coroutines.StopAllOn(g);
            Destroyed?.Invoke(g);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Transform) return;
        c.Destroying = true;
        DeactivateComponent(c);
        FinishComponent(c);
        c.gameObject.mComponents.Remove(c);
        c.IsDestroyed = true;
        Destroyed?.Invoke(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            Invokes.Cancel(b, null);
            if (b.mAwoken && !b.IsDestroyed) Safe(b, "OnDestroy", b.OnDestroy);
            int i = sBehaviours.IndexOf(b);
            if (i >= 0) { sBehaviours[i] = null; sRemovedBehaviours++; }
        }
        c.OnRemoved();
    }

    private static void Compact()
    {
        sBehaviours.RemoveAll(b => b is null);
        sRemovedBehaviours = 0;
    }

    // --- finding ---

    public static IEnumerable<GameObject> AllLiveObjects(bool includeInactive)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.mRoots.ToArray())
                foreach (var t in Subtree(r.transform))
                {
                    var go = t.gameObject;
                    if (go.IsDestroyed) continue;
                    if (!includeInactive && !go.activeInHierarchy) continue;
                    yield return go;
                }
    }

    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in AllScenes())
                foreach (var r in s.mRoots)
                {
                    if (r.name != parts[0] || !r.activeInHierarchy) continue;
                    var t = parts.Length == 1 ? r.transform : r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        return AllLiveObjects(false).FirstOrDefault(g => g.name == name);
    }

    public static IEnumerable<GameObject> FindWithTag(string tag) => AllLiveObjects(false).Where(g => g.tag == tag);

    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : Component =>
        AllLiveObjects(includeInactive).SelectMany(g => g.GetComponents<T>());

}
