namespace Slowfire.Engine;

/// <summary>
/// Delayed and repeating calls by method name (private methods included), on scaled time.
/// They keep running while the behaviour is disabled and end when it is destroyed.
/// </summary>
internal static class Invokes
{
    private sealed class Pending
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private sealed class State
    {
        public readonly List<Pending> sPending = new();
        // the frame's due calls, copied so calls may schedule more; reused so a frame allocates nothing
        public readonly List<Pending> sBatch = new();
        // finished entries, taken again by the next call scheduled, so a retry by name makes nothing
        public readonly Stack<Pending> sFree = new(8);
    }

    private static State S => EngineRuntime.Slot<State>();

    public static void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (MethodCache.Find(owner.GetType(), method) is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        var s = S;
        var p = s.sFree.Count > 0 ? s.sFree.Pop() : new Pending();
        p.Owner = owner;
        p.Method = method;
        p.Due = Time.timeAsDouble + MathF.Max(0f, delay);
        p.Rate = rate;
        p.Cancelled = false;
        s.sPending.Add(p);
    }

    public static void Cancel(Behaviour owner, string? method)
    {
        foreach (var p in S.sPending)
            if (p.Owner == owner && (method is null || p.Method == method)) p.Cancelled = true;
    }

    public static bool IsPending(Behaviour owner, string? method)
    {
        foreach (var p in S.sPending)
            if (!p.Cancelled && p.Owner == owner && (method is null || p.Method == method)) return true;
        return false;
    }

    /// <summary>
    /// Fires every call that is due, in the order they fall due; a repeating call fires once for each period that
    /// has passed. Calls scheduled while this runs wait for the next frame.
    /// </summary>
    public static void Run()
    {
        var s = S;
        if (s.sPending.Count == 0) return;
        var batch = s.sBatch;
        batch.Clear();
        batch.AddRange(s.sPending);
        while (true)
        {
            Pending? next = null;
            foreach (var p in batch)
                if (!p.Cancelled && Time.Reached(p.Due) && (next is null || p.Due < next.Due)) next = p;
            if (next is null) break;
            if (!EngineObject.IsAlive(next.Owner)) { next.Cancelled = true; continue; }
            if (next.Rate > 0f) next.Due += next.Rate;
            else next.Cancelled = true;
            MethodCache.TryInvoke(next.Owner, next.Method, null);
        }
        batch.Clear();
        var pending = s.sPending;
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (!p.Cancelled) { pending[kept++] = p; continue; }
            p.Owner = null!;
            s.sFree.Push(p);
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }
}
