using System.Collections;

namespace Slowfire.Engine;

/// <summary>
/// Runs coroutines on the main thread. A routine advances at most once per frame pass; what it yielded decides
/// which pass resumes it: null and waits in the update pass, <see cref="WaitForFixedUpdate"/> after a fixed step,
/// <see cref="WaitForEndOfFrame"/> at the end of the frame. A yield made during this frame's Update (or Start,
/// or the update pass itself) resumes in a later frame, so <c>yield return null</c> always waits one frame. Deactivating or destroying the owner's object stops them.
/// </summary>
internal static class Coroutines
{
    private enum Phase { Update, Fixed, EndOfFrame }

    private sealed class State
    {
        public readonly Dictionary<Behaviour, List<Coroutine>> sByOwner = new();
        public readonly List<Coroutine> sRunning = new();
        // owners' lists left empty, taken again by the next owner that starts one
        public readonly Stack<List<Coroutine>> sFreeLists = new(8);
    }

    private static State S => EngineRuntime.Slot<State>();

    public static int Count => S.sRunning.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!CanRun(owner))
        {
            co.isDone = true;
            return co;
        }
        Run(co);
        return co;
    }

    /// <summary>Whether <paramref name="owner"/> can run a coroutine now; an inactive one logs why not.</summary>
    private static bool CanRun(Behaviour owner)
    {
        if (owner.gameObject.activeInHierarchy) return true;
        Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
        return false;
    }

    /// <summary>Runs a finished coroutine's routine again from its start, reusing the coroutine (see <see cref="Behaviour.RestartCoroutine"/>).</summary>
    public static void Restart(Coroutine co)
    {
        if (!co.isDone) throw new InvalidOperationException("Only a finished coroutine can be restarted.");
        if (!CanRun(co.mOwner)) return;
        co.Rewind();
        // a coroutine that finished in this frame is still listed until the update pass compacts the lists
        if (!co.mListed) Run(co);
        else Advance(co);
    }

    private static void Run(Coroutine co)
    {
        var s = S;
        s.sRunning.Add(co);
        co.mListed = true;
        if (!s.sByOwner.TryGetValue(co.mOwner, out var list))
            s.sByOwner[co.mOwner] = list = s.sFreeLists.Count > 0 ? s.sFreeLists.Pop() : new List<Coroutine>();
        list.Add(co);
        Advance(co);
    }

    public static void Stop(Coroutine co)
    {
        co.isDone = true;
    }

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        if (!S.sByOwner.TryGetValue(owner, out var list)) return;
        foreach (var co in list)
            if (co.mRoot == routine) co.isDone = true;
    }

    public static void StopAll(Behaviour owner)
    {
        if (!S.sByOwner.TryGetValue(owner, out var list)) return;
        foreach (var co in list) co.isDone = true;
    }

    public static void StopAllOn(GameObject go)
    {
        foreach (var c in go.mComponents)
            if (c is Behaviour b) StopAll(b);
    }

    public static void RunUpdatePass() => RunPass(Phase.Update);

    public static void RunFixedPass() => RunPass(Phase.Fixed);

    public static void RunEndOfFramePass() => RunPass(Phase.EndOfFrame);

    private static void RunPass(Phase phase)
    {
        int count = S.sRunning.Count;
        for (int i = 0; i < count; i++)
        {
            var co = S.sRunning[i];
            if (co.isDone || PhaseOf(co.mWait) != phase) continue;
            if (phase == Phase.Update && co.mYieldFrame == Time.frameCount) continue;
            bool ready;
            try { ready = Ready(co); }
            catch (Exception e)
            {
                // A wait condition that throws ends its routine like a fault in the routine itself.
                Log.Error($"Coroutine on '{co.mOwner.name}' failed while waiting: {e}");
                co.isDone = true;
                continue;
            }
            if (ready) Advance(co);
        }
        if (phase == Phase.Update) Compact();
    }

    private static Phase PhaseOf(object? wait) => wait switch
    {
        WaitForFixedUpdate => Phase.Fixed,
        WaitForEndOfFrame => Phase.EndOfFrame,
        _ => Phase.Update,
    };

    private static bool Ready(Coroutine co) => co.mWait switch
    {
        null => true,
        WaitForSeconds => Time.Reached(co.mResumeAt),
        WaitForSecondsRealtime => Time.ReachedUnscaled(co.mResumeAt),
        CustomYieldInstruction c => !c.keepWaiting,
        Coroutine other => other.isDone,
        _ => true,
    };

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        co.mWait = null;
        while (!co.isDone)
        {
            if (!EngineObject.IsAlive(co.mOwner) || co.mOwner.gameObject.IsDestroyed) { co.isDone = true; return; }
            var top = co.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Coroutine on '{co.mOwner.name}' failed: {e}");
                co.isDone = true;
                return;
            }
            if (!moved)
            {
                if (!co.Pop()) { co.isDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.mResumeAt = Time.timeAsDouble + w.seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.mResumeAt = Time.unscaledTimeAsDouble + w.seconds;
                    break;
            }
            co.mWait = top.Current;
            co.mYieldFrame = Time.inFixedTimeStep ? -1 : Time.frameCount;
            return;
        }
    }

    private static void Compact()
    {
        var s = S;
        if (s.sRunning.Count == 0) return;
        int removed = s.sRunning.RemoveAll(Unlist);
        if (removed == 0) return;
        // removing while walking a dictionary is allowed, so no copy of its keys is made
        foreach (var (key, list) in s.sByOwner)
        {
            list.RemoveAll(c => c.isDone);
            if (list.Count > 0) continue;
            s.sByOwner.Remove(key);
            s.sFreeLists.Push(list);
        }
    }

    private static bool Unlist(Coroutine co)
    {
        if (!co.isDone) return false;
        co.mListed = false;
        return true;
    }
}
