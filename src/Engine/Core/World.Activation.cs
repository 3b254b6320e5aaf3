namespace Slowfire.Engine;

/// <summary>Awake/OnEnable/OnDisable as components are added and objects or behaviours are switched on and off.</summary>
internal static partial class World
{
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
        if (S.sBatchDepth > 0) return;
        if (go.activeInHierarchy) ActivateComponent(c);
    }

    private static void Register(Behaviour b) => S.sBehaviours.Add(b);

    /// <summary>Suspends Awake/OnEnable while an object tree is being built; <see cref="EndBatch"/> runs them.</summary>
    public static void BeginBatch() => S.sBatchDepth++;

    public static void EndBatch(GameObject? root)
    {
        S.sBatchDepth--;
        if (root is not null) EndBatch_Activate(root);
    }

    /// <summary>Runs the Awake/OnEnable pass of a freshly built tree once no batch is open.</summary>
    public static void EndBatch_Activate(GameObject root)
    {
        if (S.sBatchDepth == 0 && !root.IsAsset && root.activeInHierarchy) PropagateActivation(root, true);
    }

    private static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.mAwoken)
            {
                b.mAwoken = true;
                Safe(b, "Awake", static b => b.Awake());
            }
            if (b.enabled && !b.mEnableNotified && !b.IsDestroyed && b.gameObject.activeInHierarchy)
            {
                b.mEnableNotified = true;
                Safe(b, "OnEnable", static b => b.OnEnable());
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
                Safe(b, "OnDisable", static b => b.OnDisable());
            }
        }
        else c.OnActivationChanged(false);
    }

    /// <summary>Runs Awake/OnEnable (or OnDisable) on every object below <paramref name="go"/> whose active state follows it.</summary>
    public static void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsAsset || (active && S.sBatchDepth > 0)) return;
        // Awake, OnEnable and OnDisable may add or remove components and children: walk copies, lent from a pool
        // so that switching objects on and off (pooled shots) makes none.
        var components = S.sComponentLists.TryPop(out var cl) ? cl : new List<Component>();
        components.AddRange(go.mComponents);
        bool stopped = false;
        foreach (var c in components)
        {
            // An Awake or OnEnable may deactivate the object again; the rest then wait for the next activation.
            if (active && !go.activeInHierarchy) { stopped = true; break; }
            if (active) ActivateComponent(c);
            else DeactivateComponent(c);
        }
        components.Clear();
        S.sComponentLists.Push(components);
        if (stopped) return;
        if (!active) Coroutines.StopAllOn(go);
        var children = S.sChildLists.TryPop(out var tl) ? tl : new List<Transform>();
        children.AddRange(go.transform.mChildren);
        foreach (var child in children)
        {
            if (active && !go.activeInHierarchy) break;
            if (child.gameObject.activeSelf) PropagateActivation(child.gameObject, active);
        }
        children.Clear();
        S.sChildLists.Push(children);
    }

    /// <summary>
    /// Lends enough lists, with room enough, for switching <paramref name="root"/> on or off to walk it without
    /// making any (a ragdoll's bones are deeper than most of what play switches).
    /// </summary>
    public static void ReserveActivation(GameObject root)
    {
        int depth = 0, components = 0, children = 0;
        Measure(root.transform, 1, ref depth, ref components, ref children);
        Stock(S.sComponentLists, depth, components);
        Stock(S.sChildLists, depth, children);

        static void Measure(Transform t, int level, ref int depth, ref int components, ref int children)
        {
            depth = Math.Max(depth, level);
            components = Math.Max(components, t.gameObject.mComponents.Count);
            children = Math.Max(children, t.mChildren.Count);
            foreach (var child in t.mChildren) Measure(child, level + 1, ref depth, ref components, ref children);
        }

        static void Stock<T>(Stack<List<T>> pool, int count, int capacity)
        {
            foreach (var list in pool) list.EnsureCapacity(capacity);
            while (pool.Count < count) pool.Push(new List<T>(capacity));
        }
    }

    public static void RefreshEnabled(Behaviour b)
    {
        if (b.gameObject.IsAsset || S.sBatchDepth > 0) return;
        if (b.enabled) { if (b.gameObject.activeInHierarchy) ActivateComponent(b); }
        else DeactivateComponent(b);
    }

    public static void Safe(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(b, what, e); }
    }

    /// <summary>As the other Safe, for a callback given as a static lambda: no delegate is made per call.</summary>
    public static void Safe(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, what, e); }
    }

    /// <summary>Logs a behaviour's callback that threw; the frame goes on.</summary>
    public static void Report(Behaviour b, string what, Exception e) => Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}");

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.name;
}
