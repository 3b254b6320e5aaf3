using System.Collections;

namespace Slowfire.Engine;

/// <summary>A running routine owned by a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> mStack = new();
    internal readonly Behaviour mOwner;
    internal readonly IEnumerator mRoot;
    internal object? mWait;
    internal double mResumeAt;
    internal int mYieldFrame = -1;  // frame of a yield made outside a fixed step; the update pass of that frame skips it

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        mOwner = owner;
        mRoot = routine;
        mStack.Push(routine);
    }

    public bool isDone { get; internal set; }
}
