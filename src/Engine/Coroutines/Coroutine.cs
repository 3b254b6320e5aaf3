using System.Collections;

namespace Slowfire.Engine;

/// <summary>A running routine owned by a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    // routines it yielded and runs before its root; made at the first, so a flat routine has none
    private Stack<IEnumerator>? mNested;
    internal readonly Behaviour mOwner;
    internal readonly IEnumerator mRoot;
    internal object? mWait;
    internal double mResumeAt;
    internal int mYieldFrame = -1;  // frame of a yield made outside a fixed step; the update pass of that frame skips it
    internal bool mListed;  // in the running list (a finished one stays there until the next update pass)

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        mOwner = owner;
        mRoot = routine;
    }

    public bool isDone { get; internal set; }

    internal IEnumerator Top => mNested is { Count: > 0 } ? mNested.Peek() : mRoot;

    internal void Push(IEnumerator nested) => (mNested ??= new Stack<IEnumerator>()).Push(nested);

    /// <summary>Drops the routine on top; false when that was the root, so nothing is left to run.</summary>
    internal bool Pop()
    {
        if (mNested is not { Count: > 0 }) return false;
        mNested.Pop();
        return true;
    }

    /// <summary>Back to the start of its root, which is reset, for another run.</summary>
    internal void Rewind()
    {
        mNested?.Clear();
        mRoot.Reset();
        mWait = null;
        mYieldFrame = -1;
        isDone = false;
    }
}
