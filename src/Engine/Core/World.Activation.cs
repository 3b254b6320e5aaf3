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
        if (go.IsAsset || (active && S.sBatchDepth > 0)) return;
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
        if (b.gameObject.IsAsset || S.sBatchDepth > 0) return;
        if (b.enabled) { if (b.gameObject.activeInHierarchy) ActivateComponent(b); }
        else DeactivateComponent(b);
    }

    public static void Safe(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}"); }
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.name;
}
