/*
 * Takes objects out of play. Delayed requests wait until due, then join the destroy queue, which
 * ProcessDestroyQueue drains through DestroyNow. For game objects and components, Destroying is
 * set before the callbacks and IsDestroyed after them, so OnDisable and OnDestroy still find a
 * living object while nested destroys of the same thing return at once.
 */
namespace Slowfire.Engine;

/// <summary>The destroy queue: delayed destroys, end-of-frame destroys and OnDestroy.</summary>
internal static partial class World
{
    public static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { S.sDelayedDestroys.Add((obj, Time.timeAsDouble + delay)); return; }
        // A delayed request doesn't set the flag, so a second, immediate one can overtake it; the
        // delayed one then ends here.
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        S.sDestroyQueue.Add(obj);
    }

    public static void ProcessDestroyQueue()
    {
        // Backwards, because RemoveAt shifts the later entries down.
        for (int i = S.sDelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = S.sDelayedDestroys[i];
            if (!Time.Reached(due)) continue;
            S.sDelayedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
        // OnDestroy may destroy more objects; they go in this same pass.
        for (int i = 0; i < S.sDestroyQueue.Count; i++)
            if (EngineObject.IsAlive(S.sDestroyQueue[i])) DestroyNow(S.sDestroyQueue[i]);
        S.sDestroyQueue.Clear();
        if (S.sRemovedBehaviours > 64) Compact();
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
        // Listed up front, since the callbacks below may change the hierarchy.
        var tree = Subtree(go.transform).Select(t => t.gameObject).ToList();
        // Components already on their way out (one whose OnDestroy destroys this object) are finished by their own call.
        var ending = tree.SelectMany(g => g.mComponents).Where(c => !c.Destroying).ToList();
        foreach (var g in tree) g.Destroying = true;
        foreach (var c in ending) c.Destroying = true;
        // The whole tree is switched off before the first OnDestroy.
        if (!go.IsAsset && go.activeInHierarchy) PropagateActivation(go, false);
        foreach (var c in ending) FinishComponent(c);
        // Only the top is unlinked; the objects below stay joined to each other.
        if (go.transform.parent is { } p) p.mChildren.Remove(go.transform);
        else RemoveRoot(go);
        foreach (var g in tree)
        {
            g.IsDestroyed = true;
            foreach (var c in g.mComponents) c.IsDestroyed = true;
            Coroutines.StopAllOn(g);
            TweenManager.OnDestroyed(g);
        }
    }

    private static void DestroyComponent(Component c)
    {
        // A transform only goes together with its whole object.
        if (c is Transform) return;
        c.Destroying = true;
        DeactivateComponent(c);
        FinishComponent(c);
        c.gameObject.mComponents.Remove(c);
        c.IsDestroyed = true;
        TweenManager.OnDestroyed(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            Invokes.Cancel(b, null);
            // Pairs with Awake: a behaviour that never woke gets no OnDestroy.
            if (b.mAwoken && !b.IsDestroyed) Safe(b, "OnDestroy", static b => b.OnDestroy());
            Unlist(b);
        }
        c.OnRemoved();
    }

    /// <summary>Takes a behaviour out of the step order; its slot is emptied now and compacted away later.</summary>
    private static void Unlist(Behaviour b)
    {
        int i = S.sBehaviours.IndexOf(b);
        // Emptying the slot keeps the indexes steady for a ForEachActive loop in progress.
        if (i >= 0) { S.sBehaviours[i] = null; S.sRemovedBehaviours++; }
    }

    private static void Compact()
    {
        S.sBehaviours.RemoveAll(b => b is null);
        S.sRemovedBehaviours = 0;
    }
}
