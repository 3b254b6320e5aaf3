/*
 * Pins down when coroutines resume, stop, fail and restart. Small behaviours note their progress
 * in lists or counters, the tests step the loop with Frames, and the notes show in which frame
 * each wait ended. The second class covers round-off in waits of whole frames, for coroutines and
 * Invoke alike, and running a finished routine again without allocating.
 */
using System.Collections;

namespace Slowfire.Engine.Tests.Core;

public sealed class CoroutineTests : EngineTest
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Goes through each kind of wait in turn, with a log entry after each one, so the last
        /// entry tells which wait the routine is in.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("frame");
            yield return new WaitForSeconds(1f);
            Log.Add("scaled");
            yield return new WaitForSecondsRealtime(1f);
            Log.Add("real");
            yield return new WaitForFixedUpdate();
            Log.Add("fixed");
            yield return Inner();
            Log.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForEndOfFrame();
            Log.Add("inner");
        }

        public IEnumerator Forever()
        {
            while (true) { Log.Add("tick"); yield return null; }
        }
    }

    [Fact]
    public void Coroutine_WaitsForFramesSecondsFixedStepsAndNestedRoutines()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var co = h.StartCoroutine(h.Waits());
        // StartCoroutine runs the routine up to its first yield before it returns.
        Assert.Equal(new[] { "begin" }, h.Log);
        Frames(1);
        Assert.Equal("frame", h.Log[^1]);
        Time.timeScale = 0.1f;
        Frames(60);
        Assert.Equal("frame", h.Log[^1]);        // 0.1 s of scaled time so far
        Time.timeScale = 1f;
        // Another 60 frames at full speed bring the scaled time to 1.1 s, past the 1 s wait.
        Frames(60);
        Assert.Equal("scaled", h.Log[^1]);
        Time.timeScale = 0f;                     // real-time waits ignore the pause
        // With time scale 0 no fixed step runs, so the routine gets through the real-time wait and
        // then stays at WaitForFixedUpdate. That keeps "real" as the last entry.
        Frames(61);
        Assert.Equal("real", h.Log[^1]);
        Time.timeScale = 1f;
        Frames(2);
        Assert.Equal(new[] { "begin", "frame", "scaled", "real", "fixed", "inner", "after-inner" }, h.Log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Coroutine_StopsWhenObjectDeactivatedOrStopped()
    {
        var h = new GameObject("h").AddComponent<Host>();
        h.StartCoroutine(h.Forever());
        Frames(2);
        h.gameObject.SetActive(false);
        int n = h.Log.Count;
        // Deactivation ends the coroutine for good; switching the object back on must not resume
        // it.
        h.gameObject.SetActive(true);
        Frames(3);
        Assert.Equal(n, h.Log.Count);
        var co = h.StartCoroutine(h.Forever());
        Frames(1);
        h.StopCoroutine(co);
        n = h.Log.Count;
        Frames(3);
        Assert.Equal(n, h.Log.Count);
    }

    private sealed class Starter : Behaviour
    {
        public readonly List<int> Frames = new();
        /// <summary>
        /// Start runs in frame 1, and a null wait begun there must last until frame 2 instead of
        /// ending later in the same frame.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Waits(null));
        protected internal override void Update()
        {
            // A wait of zero seconds begun in Update of frame 2 still resumes in frame 3, just as
            // a null wait would.
            if (Time.frameCount == 2) StartCoroutine(Waits(new WaitForSeconds(0f)));
        }
        private IEnumerator Waits(object? wait)
        {
            yield return wait;
            Frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Coroutine_StartedInStartOrUpdate_ResumesInTheNextFrame()
    {
        var s = new GameObject("s").AddComponent<Starter>();
        Frames(1);
        Assert.Empty(s.Frames);
        Frames(1);
        Assert.Equal(new[] { 2 }, s.Frames);
        Frames(1);
        Assert.Equal(new[] { 2, 3 }, s.Frames);
    }

    private sealed class Faulty : Behaviour
    {
        public string? Target = null;   // never set: the condition throws
        public int Frames;
        public IEnumerator WaitsOnBrokenCondition()
        {
            yield return new WaitUntil(() => Target!.Length > 0);
            // Reached only if the routine went on after the failed condition; it would spoil the
            // frame count the test checks.
            Frames = -1;
        }
        protected internal override void LateUpdate() => Frames++;
    }

    [Fact]
    public void Coroutine_WhoseWaitConditionThrows_EndsWithAnError_AndFramesGoOn()
    {
        var f = new GameObject("f").AddComponent<Faulty>();
        var errors = new List<string>();
        Log.Logged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var co = f.StartCoroutine(f.WaitsOnBrokenCondition());
        Frames(3);
        Assert.True(co.isDone);
        Assert.Equal(3, f.Frames);
        // Exactly one error over three frames shows that the broken condition isn't evaluated
        // again after it throws.
        Assert.Single(errors, e => e.Contains("NullReferenceException"));
    }

    private sealed class Op : AsyncOperation
    {
        /// <summary>
        /// Complete is called from inside a subclass, so this gives the test a way to finish the
        /// operation by hand.
        /// </summary>
        public void Finish() => Complete();
    }

    private sealed class Waiter : Behaviour
    {
        public bool Done;
        public IEnumerator Wait(AsyncOperation op) { yield return op; Done = true; }
    }

    [Fact]
    public void Coroutine_WaitsForAsyncOperation()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var op = new Op();
        w.StartCoroutine(w.Wait(op));
        Frames(5);
        Assert.False(w.Done);
        op.Finish();
        Frames(1);
        Assert.True(w.Done);
    }
}

/// <summary>
/// Adding up a frame time such as 0.01 many times in floating point can end slightly short of the
/// due time. These tests require the wait to end on the exact frame all the same, not one later.
/// </summary>
public sealed class WaitRoundOffTests : EngineTest
{
    private sealed class Timer : Behaviour
    {
        /// <summary>
        /// Wait stores the number of frames waited, while Fire stores the absolute frame number,
        /// which the test turns into a difference. It stays -1 if neither happened.
        /// </summary>
        public int ResumedAtFrame = -1;
        public System.Collections.IEnumerator Wait(float s)
        {
            int start = Time.frameCount;
            yield return new WaitForSeconds(s);
            ResumedAtFrame = Time.frameCount - start;
        }
        private void Fire() => ResumedAtFrame = Time.frameCount;
    }

    [Theory]
    [InlineData(0.01f, 0.5f, 50)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.001f, 0.25f, 250)]
    public void WaitsOfWholeFrames_ResumeOnTheFrameTheyFallDue(float dt, float seconds, int frames)
    {
        var t = new GameObject("t").AddComponent<Timer>();
        Frames(1, dt);
        t.StartCoroutine(t.Wait(seconds));
        // Five spare frames let a late wait show up as a wrong number rather than as -1.
        Frames(frames + 5, dt);
        Assert.Equal(frames, t.ResumedAtFrame);

        var i = new GameObject("i").AddComponent<Timer>();
        int invokedFrom = Time.frameCount;
        i.Invoke("Fire", seconds);
        Frames(frames + 5, dt);
        Assert.Equal(frames, i.ResumedAtFrame - invokedFrom);
    }

    private sealed class Owner : Behaviour;

    /// <summary>Counts its runs: one step now, one a frame later; Reset starts it over.</summary>
    private sealed class TwoSteps : IEnumerator
    {
        public int Step;
        public int Runs;
        public object? Current => null;
        /// <summary>
        /// The first call returns true and the second counts a run and ends. Step isn't set back
        /// here, so without Reset a restarted routine would finish at its first step.
        /// </summary>
        public bool MoveNext()
        {
            if (Step++ == 0) return true;
            Runs++;
            return false;
        }
        /// <summary>
        /// Written by hand because the Reset of a C# iterator method throws NotSupportedException,
        /// and restarting relies on Reset.
        /// </summary>
        public void Reset() => Step = 0;
    }

    [Fact]
    public void RestartCoroutine_RunsAFinishedRoutineAgain_OnTheSameCoroutine_AndMakesNothing()
    {
        var h = new GameObject("h").AddComponent<Owner>();
        var routine = new TwoSteps();
        var co = h.StartCoroutine(routine);
        // Still waiting for its second step, so it can't be restarted yet.
        Assert.Throws<InvalidOperationException>(() => { h.RestartCoroutine(co); });
        Frames(1);
        Assert.True(co.isDone);

        // restarted in the frame it finished (still listed) and after it was dropped from the running list
        Assert.Same(co, h.RestartCoroutine(co));
        Assert.False(co.isDone);
        Frames(1);
        Assert.Equal(2, routine.Runs);
        // Idle frames let the finished coroutine leave the running list, so the next restart has
        // to put it back in.
        Frames(3);
        Assert.Equal(2, routine.Runs);
        h.RestartCoroutine(co);
        Frames(1);
        Assert.Equal(3, routine.Runs);

        Frames(2);
        // Both restart paths have been used by now, so first-use allocations are over and the
        // measured stretch must add no managed bytes on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RestartCoroutine(co);
        Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, routine.Runs);

        var other = new GameObject("o").AddComponent<Owner>();
        // A coroutine belongs to the behaviour that started it, and no other may restart it.
        Assert.Throws<ArgumentException>(() => { other.RestartCoroutine(co); });
        h.gameObject.SetActive(false);
        using var log = Log.BeginCapture();
        // On an inactive object the restart logs an error and leaves the coroutine done, without
        // throwing.
        h.RestartCoroutine(co);
        Assert.True(co.isDone);
        Assert.True(log.Contains(LogLevel.Error, "inactive"));
    }
}
