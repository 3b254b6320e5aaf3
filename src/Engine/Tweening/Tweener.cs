namespace Slowfire.Engine;

/// <summary>Tweens one value from its current value (read when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : TweenBase
{
    private readonly Func<T> mGetter;
    private readonly Action<T> mSetter;
    private readonly Func<T, T, float, T> mLerp;
    private readonly Func<T, T, T, int, T>? mIncrement;
    private readonly float mDuration;
    private T mStart = default!;
    private T mEnd;
    private bool mStarted;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T, int, T>? increment)
    {
        mGetter = getter;
        mSetter = setter;
        mEnd = end;
        mDuration = MathF.Max(0f, duration);
        mLerp = lerp;
        mIncrement = increment;
    }

    public override float Duration => mDuration;

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start)
    {
        mStart = start;
        mStarted = true;
        mSetter(start);
        return this;
    }

    /// <summary>
    /// Plays an ended tween again, from the value at its next step to <paramref name="end"/>, with the same
    /// duration, settings and target, as a new tween would; false (and nothing changes) while it still runs.
    /// </summary>
    public bool Restart(T end)
    {
        if (IsActive) return false;
        Replay();
        mEnd = end;
        mStarted = false;
        return true;
    }

    protected override void Apply(int loop, float inLoop, float previousPosition)
    {
        if (!mStarted)
        {
            mStart = mGetter();
            mStarted = true;
        }
        var start = mStart;
        var end = mEnd;
        if (mLoopType == LoopType.Incremental && loop > 0 && mIncrement is not null)
        {
            start = mIncrement(mStart, mEnd, mStart, loop);
            end = mIncrement(mStart, mEnd, mEnd, loop);
        }
        mSetter(mLerp(start, end, Progress(loop, inLoop)));
    }
}
