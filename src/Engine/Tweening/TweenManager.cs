namespace Slowfire.Engine;

/// <summary>
/// Owns the running tweens and steps them once per frame after Update, each on its own clock.
/// Tweens are indexed by target so killing by target is a lookup; a destroyed target kills its tweens.
/// </summary>
internal static class TweenManager
{
    private static readonly List<TweenBase> sActive = new();
    private static readonly List<TweenBase> sAdded = new();
    private static readonly Dictionary<object, List<TweenBase>> sByTarget = new(ReferenceEqualityComparer.Instance);

    public static int Count => sActive.Count(t => t.IsActive && !t.mNested) + sAdded.Count(t => t.IsActive);

    public static void Reset()
    {
        sActive.Clear();
        sAdded.Clear();
        sByTarget.Clear();
    }

    public static T Add<T>(T tween, object? target) where T : TweenBase
    {
        sAdded.Add(tween);
        Retarget(tween, target);
        return tween;
    }

    public static void Retarget(TweenBase tween, object? target)
    {
        if (tween.Target is { } old && sByTarget.TryGetValue(old, out var list)) list.Remove(tween);
        tween.Target = target;
        if (target is null || tween.mNested) return;
        if (!sByTarget.TryGetValue(target, out list)) sByTarget[target] = list = new List<TweenBase>();
        list.Add(tween);
    }

    /// <summary>A tween placed in a sequence is driven by the sequence, not by the manager (the tween pass drops it).</summary>
    public static void Adopt(TweenBase tween)
    {
        tween.mNested = true;
        sAdded.Remove(tween);
        if (tween.Target is { } t && sByTarget.TryGetValue(t, out var list)) list.Remove(tween);
    }

    public static void Forget(TweenBase tween)
    {
        if (tween.Target is { } t && sByTarget.TryGetValue(t, out var list))
        {
            list.Remove(tween);
            if (list.Count == 0) sByTarget.Remove(t);
        }
    }

    public static int Kill(object target, bool complete)
    {
        if (!sByTarget.TryGetValue(target, out var list)) return 0;
        var snapshot = list.ToArray();
        foreach (var t in snapshot) t.Kill(complete);
        return snapshot.Length;
    }

    public static bool IsTweening(object target) =>
        sByTarget.TryGetValue(target, out var list) && list.Any(t => t.IsActive && !t.IsComplete);

    /// <summary>Kills every tween; the lists are left for the tween pass to prune, as this may run inside it.</summary>
    public static void KillAll()
    {
        foreach (var t in sActive.Concat(sAdded).Where(t => !t.mNested).ToArray()) t.Kill();
        sAdded.Clear();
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
        if (sAdded.Count > 0)
        {
            sActive.AddRange(sAdded);
            sAdded.Clear();
        }
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int count = sActive.Count;
        for (int i = 0; i < count; i++)
        {
            var t = sActive[i];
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
        sActive.RemoveAll(t => !t.IsActive || t.mNested);
    }
}
