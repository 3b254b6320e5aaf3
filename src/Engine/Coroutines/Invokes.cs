namespace Slowfire.Engine;

/// <summary>
/// Delayed and repeating calls by method name (private methods included), on scaled time.
/// They keep running while the behaviour is disabled and end when it is destroyed.
/// </summary>
internal static class Invokes
{
    private sealed class Pending
    {
        public required Behaviour Owner;
        public required string Method;
        public float Due;
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Pending> sPending = new();

    public static void Reset() => sPending.Clear();

    public static void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (MethodCache.Find(owner.GetType(), method) is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        sPending.Add(new Pending { Owner = owner, Method = method, Due = Time.time + MathF.Max(0f, delay), Rate = rate });
    }

    public static void Cancel(Behaviour owner, string? method)
    {
        foreach (var p in sPending)
            if (p.Owner == owner && (method is null || p.Method == method)) p.Cancelled = true;
    }

    public static bool IsPending(Behaviour owner, string? method)
    {
        foreach (var p in sPending)
            if (!p.Cancelled && p.Owner == owner && (method is null || p.Method == method)) return true;
        return false;
    }

    /// <summary>Fires every call that is due, in the order they fall due.</summary>
    public static void Run()
    {
        if (sPending.Count == 0) return;
        float now = Time.time;
        var due = sPending.Where(p => !p.Cancelled && p.Due <= now + 1e-6f).OrderBy(p => p.Due).ToList();
        foreach (var p in due)
        {
            if (p.Cancelled) continue;
            if (!EngineObject.IsAlive(p.Owner)) { p.Cancelled = true; continue; }
            if (p.Rate > 0f) p.Due += p.Rate;
            else p.Cancelled = true;
            MethodCache.TryInvoke(p.Owner, p.Method, null);
        }
        sPending.RemoveAll(p => p.Cancelled);
    }
}
