namespace Slowfire.Engine;

/// <summary>
/// Owns the running tweens and steps them once per frame after Update, each on its own clock.
/// Tweens are indexed by target so killing by target is a lookup; a destroyed target kills its tweens.
/// </summary>
internal static class TweenManager
{
    private sealed class State
    {
        public readonly List<TweenBase> sActive = new();
        public readonly List<TweenBase> sAdded = new();
        public readonly Dictionary<object, List<TweenBase>> sByTarget = new(64, ReferenceEqualityComparer.Instance);
        // lists of targets whose tweens all ended, for the next target
        public readonly Stack<List<TweenBase>> sFreeLists = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    public static int Count => S.sActive.Count(t => t.IsActive && !t.mNested) + S.sAdded.Count(t => t.IsActive);

    public static T Add<T>(T tween, object? target) where T : TweenBase
    {
        S.sAdded.Add(tween);
        Retarget(tween, target);
        return tween;
    }

    public static void Retarget(TweenBase tween, object? target)
    {
        if (tween.Target is { } old && S.sByTarget.TryGetValue(old, out var list)) list.Remove(tween);
        tween.Target = target;
        if (target is null || tween.mNested) return;
        if (!S.sByTarget.TryGetValue(target, out list))
            S.sByTarget[target] = list = S.sFreeLists.TryPop(out var free) ? free : new List<TweenBase>();
        list.Add(tween);
    }

    /// <summary>A tween placed in a sequence is driven by the sequence, not by the manager (the tween pass drops it).</summary>
    public static void Adopt(TweenBase tween)
    {
        tween.mNested = true;
        S.sAdded.Remove(tween);
        if (tween.Target is { } t && S.sByTarget.TryGetValue(t, out var list)) list.Remove(tween);
    }

    public static void ReserveTargets(int targets)
    {
        var s = S;
        s.sByTarget.EnsureCapacity(targets);
        for (int i = s.sByTarget.Count + s.sFreeLists.Count; i < targets; i++) s.sFreeLists.Push(new List<TweenBase>(4));
    }

    public static void Forget(TweenBase tween)
    {
        if (tween.Target is { } t && S.sByTarget.TryGetValue(t, out var list))
        {
            list.Remove(tween);
            if (list.Count == 0 && S.sByTarget.Remove(t)) S.sFreeLists.Push(list);
        }
    }

    public static int Kill(object target, bool complete)
    {
        if (!S.sByTarget.TryGetValue(target, out var list)) return 0;
        var snapshot = list.ToArray();
        foreach (var t in snapshot) t.Kill(complete);
        return snapshot.Length;
    }

    public static bool IsTweening(object target) =>
        S.sByTarget.TryGetValue(target, out var list) && list.Any(t => t.IsActive && !t.IsComplete);

    /// <summary>Kills every tween; the lists are left for the tween pass to prune, as this may run inside it.</summary>
    public static void KillAll()
    {
        foreach (var t in S.sActive.Concat(S.sAdded).Where(t => !t.mNested).ToArray()) t.Kill();
        S.sAdded.Clear();
    }

    /// <summary>A destroyed object takes its tweens (and its components' tweens) with it.</summary>
    public static void OnDestroyed(EngineObject obj)
    {
        Kill(obj, false);
        if (obj is GameObject go)
            foreach (var c in go.Components) Kill(c, false);
    }

    public static void Update()
    {
        if (S.sAdded.Count > 0)
        {
            foreach (var added in S.sAdded)
            {
                // played again before the pass that would have dropped it: it steps once, in its new place
                if (added.mListed) S.sActive.Remove(added);
                S.sActive.Add(added);
                added.mListed = true;
            }
            S.sAdded.Clear();
        }
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int count = S.sActive.Count;
        for (int i = 0; i < count; i++)
        {
            var t = S.sActive[i];
            if (!t.IsActive || t.mNested) continue;
            if (t.Target is EngineObject eo && !EngineObject.IsAlive(eo)) { t.Kill(); continue; }
            bool running;
            try { running = t.Advance(t.mUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Error($"Tween callback failed: {e}");
                running = false;
            }
            if (!running && t.IsActive) t.Kill();
        }
        Prune(S.sActive);
    }

    /// <summary>Drops the ended and the nested tweens from the running list, in place.</summary>
    private static void Prune(List<TweenBase> active)
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive || t.mNested) { t.mListed = false; continue; }
            active[kept++] = t;
        }
        active.RemoveRange(kept, active.Count - kept);
    }
}
