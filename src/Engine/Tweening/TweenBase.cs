namespace Slowfire.Engine;

/// <summary>
/// A running animation on the tween clock. Settings chain (<c>SetEase(..).SetDelay(..).OnComplete(..)</c>);
/// the tween starts on the next tween pass, reads its start value when its delay has passed, and is
/// killed when its target object is destroyed.
/// </summary>
public abstract class TweenBase
{
    internal float mDelay;
    internal int mLoops = 1;
    internal LoopType mLoopType = LoopType.Restart;
    internal Ease mEase = Ease.OutQuad;
    internal bool mUnscaled;
    internal bool mPaused;
    internal bool mNested;
    internal bool mListed;     // in the manager's running list
    internal float mPosition;  // time since start, delay included
    private bool mKilling;
    private Action? mOnUpdate, mOnComplete, mOnKill;

    /// <summary>Length of one loop, delay excluded.</summary>
    public abstract float Duration { get; }

    public object? Target { get; internal set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !mPaused && !IsComplete;

    public float Elapsed => mPosition;

    /// <summary>Whole length: delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => mLoops < 0 ? float.PositiveInfinity : mDelay + Duration * mLoops;

    public TweenBase SetEase(Ease ease) { mEase = ease; return this; }

    public TweenBase SetDelay(float seconds) { mDelay = MathF.Max(0f, seconds); return this; }

    /// <summary><paramref name="loops"/> = -1 loops forever.</summary>
    public TweenBase SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        mLoops = loops == 0 ? 1 : loops;
        mLoopType = type;
        return this;
    }

    /// <summary>True runs on unscaled time, unaffected by pause and slow motion.</summary>
    public TweenBase SetUpdate(bool unscaled) { mUnscaled = unscaled; return this; }

    public TweenBase SetTarget(object? target)
    {
        TweenManager.Retarget(this, target);
        return this;
    }

    public TweenBase OnUpdate(Action action) { mOnUpdate += action; return this; }

    public TweenBase OnComplete(Action action) { mOnComplete += action; return this; }

    public TweenBase OnKill(Action action) { mOnKill += action; return this; }

    public void Pause() => mPaused = true;

    public void Play() => mPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        // Completing runs the tween's callbacks, which may kill or complete it again: that is this same kill.
        if (!IsActive || mKilling) return;
        mKilling = true;
        if (complete && !IsComplete && mLoops > 0) Goto(FullDuration);
        IsActive = false;
        mOnKill?.Invoke();
        TweenManager.Forget(this);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(true);

    /// <summary>Advances by <paramref name="dt"/>; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive || IsComplete) return false;
        if (mPaused) return true;
        Goto(mPosition + dt);
        return !IsComplete;
    }

    /// <summary>Moves to a position on the tween's own timeline and applies it.</summary>
    internal void Goto(float position)
    {
        float previous = mPosition;
        mPosition = MathF.Max(0f, position);
        if (mPosition < mDelay) return;
        float local = mPosition - mDelay;
        float dur = Duration;
        bool finished = mLoops > 0 && local >= dur * mLoops;
        int loop;
        float inLoop;
        if (finished)
        {
            loop = mLoops - 1;
            inLoop = dur;
        }
        else if (dur <= 0f)
        {
            loop = 0;
            inLoop = 0f;
        }
        else
        {
            loop = (int)(local / dur);
            inLoop = local - loop * dur;
        }
        Apply(loop, inLoop, previous);
        if (!IsActive) return;  // killed by a sequence callback
        mOnUpdate?.Invoke();
        if (finished && IsActive)
        {
            IsComplete = true;
            mOnComplete?.Invoke();
        }
    }

    /// <summary>
    /// Plays an ended tween again from the start on the same target, stepped after the tweens already running as a
    /// new one would be: an owner that keeps its tween and plays it again makes nothing new each time.
    /// </summary>
    protected void Replay()
    {
        if (mNested) throw new InvalidOperationException("a tween inside a sequence plays with its sequence");
        IsActive = true;
        mKilling = false;
        Rewind();
        TweenManager.Add(this, Target);
    }

    /// <summary>Back to the start of the timeline so an enclosing sequence can play it again.</summary>
    internal virtual void Rewind()
    {
        IsComplete = false;
        mPosition = 0f;
    }

    /// <summary>Eased progress 0..1 inside a loop, reversed on the way back of a yoyo.</summary>
    protected float Progress(int loop, float inLoop)
    {
        float dur = Duration;
        float t = dur <= 0f ? 1f : Mathx.Clamp01(inLoop / dur);
        if (mLoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return Easing.Evaluate(mEase, t);
    }

    protected abstract void Apply(int loop, float inLoop, float previousPosition);
}
