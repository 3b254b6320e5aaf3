/*
 * Pins down the timing rules of LiteFSM: when a requested state takes over, when its callbacks
 * run, and how requests are cancelled, locked or left pending. Callbacks append to mCalls, so the
 * order of enter, update and exit can be compared as one list. A request through NextState
 * normally waits for the next Update, while "None" acts at once.
 */
using System.Numerics;
using Kd;

namespace Slowfire.Game.Tests.util;

public sealed class LiteFSMTests : GameTest
{
    private readonly List<string> mCalls = new();

    private LiteFSM Machine()
    {
        var fsm = new LiteFSM();
        foreach (var n in new[] { "A", "B" })
            fsm.Add(n, s => mCalls.Add(n + ".enter"), s => mCalls.Add(n + ".update"), s => mCalls.Add(n + ".exit"));
        return fsm;
    }

    [Fact]
    public void Change_TakesEffectOnNextUpdate_WithoutAnUpdateInThatFrame()
    {
        var fsm = Machine();
        fsm.NextState = "A";
        Assert.Null(fsm.CurState);
        // This update is spent on entering A: its 0.5 is not counted and no update callback runs.
        // Two more updates then give TickTime 1.0 and LoopTimes 2.
        fsm.Update(0.5f);
        var a = fsm.CurState!;
        Assert.Equal("A", a.Name);
        Assert.Equal("None", a.LastState);
        Assert.Equal(0f, a.TickTime);
        Assert.Equal(0, a.LoopTimes);
        Assert.Equal(new[] { "A.enter" }, mCalls);
        fsm.Update(0.5f);
        fsm.Update(0.5f);
        Assert.Equal(1.0f, a.TickTime);
        Assert.Equal(2, a.LoopTimes);
        Assert.Equal(0.5f, a.DeltaTime);
        fsm.NextState = "B";
        fsm.Update(0.1f);
        Assert.Equal("A", fsm.CurState!.LastState);
        Assert.Equal(new[] { "A.enter", "A.update", "A.update", "A.exit", "B.enter" }, mCalls);
    }

    [Fact]
    public void RequestingCurrentState_CancelsPendingChange()
    {
        var fsm = Machine();
        fsm.NextState = "A";
        fsm.Update(0f);
        fsm.NextState = "B";
        // Asking for the state already running clears the pending B, so the next update stays in
        // A.
        fsm.NextState = "A";
        Assert.Equal("None", fsm.NextState);
        fsm.Update(0.1f);
        Assert.Equal("A", fsm.CurState!.Name);
        Assert.DoesNotContain("B.enter", mCalls);
    }

    [Fact]
    public void RequestingNone_ExitsAtOnce_AndLockFreezesRequests()
    {
        var fsm = Machine();
        fsm.NextState = "A";
        fsm.Update(0f);
        fsm.NextState = "None";
        Assert.Null(fsm.CurState);
        Assert.Equal("A.exit", mCalls[^1]);
        int n = mCalls.Count;
        fsm.Update(1f);
        // With no current state an update calls nothing, so the call count must not move.
        Assert.Equal(n, mCalls.Count);

        fsm.StateLocked = true;
        fsm.NextState = "B";
        Assert.Equal("None", fsm.NextState);
    }

    [Fact]
    public void UnknownPendingState_StaysPending_AndDuplicateAddKeepsFirst()
    {
        var fsm = Machine();
        fsm.NextState = "Missing";
        fsm.Update(0.1f);
        Assert.Null(fsm.CurState);
        // A name that was not added is neither entered nor discarded; the request remains.
        Assert.Equal("Missing", fsm.NextState);

        var first = new LiteFSMState();
        var f2 = new LiteFSM();
        f2.Add("X", first);
        f2.Add("X", new LiteFSMState());
        f2.NextState = "X";
        f2.Update(0);
        Assert.Same(first, f2.CurState);
    }

    [Fact]
    public void Parameters_AreTypedAndIndependent()
    {
        var fsm = new LiteFSM();
        Assert.Equal(7, fsm.GetIntParam("x", 7));
        fsm.SetIntParam("x", 3);
        Assert.Equal(3, fsm.GetIntParam("x", 7));
        // The int stored under "x" is invisible to the float lookup, which returns its default:
        // each type has its own set of names.
        Assert.Equal(1.5f, fsm.GetFloatParam("x", 1.5f));
        Assert.Equal(Vector3.Zero, fsm.GetVec3Param("v"));
        fsm.SetVec3Param("v", Vector3.One);
        Assert.Equal(Vector3.One, fsm.GetVec3Param("v"));
        Assert.Null(fsm.GetGameObjParam("g"));
        Assert.Equal("d", fsm.GetStringParam("s", "d"));
        Assert.Equal(9L, fsm.SetLongParam("l", 9L));
    }
}
