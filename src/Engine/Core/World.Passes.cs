namespace Slowfire.Engine;

/// <summary>The frame's behaviour passes (Update, LateUpdate, FixedUpdate) and broadcasts.</summary>
internal static partial class World
{
    /// <summary>Calls <paramref name="call"/> on every started, enabled behaviour on an active object; runs pending Starts first.</summary>
    public static void ForEachActive(string what, Action<Behaviour> call)
    {
        var behaviours = S.sBehaviours;
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b is null || !b.mEnableNotified || b.IsDestroyed) continue;
            if (!b.mStarted)
            {
                b.mStarted = true;
                Safe(b, "Start", static b => b.Start());
                if (!b.mEnableNotified || b.IsDestroyed) continue;
            }
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}"); }
        }
    }

    /// <summary>Moves a behaviour to the end of the step order and lets it start again, as a newly added one would.</summary>
    public static void StartOver(Behaviour b)
    {
        if (b.IsDestroyed || b.gameObject.IsAsset) return;
        Unlist(b);
        Register(b);
        b.mStarted = false;
    }

    public static void ForEachLive(Action<Behaviour> call)
    {
        foreach (var b in S.sBehaviours.ToArray())
            if (b is not null && !b.IsDestroyed && !b.gameObject.IsAsset) call(b);
    }
}
