namespace Slowfire.Engine;

/// <summary>A timeline of tweens, intervals and callbacks, played as one tween.</summary>
public sealed class Sequence : TweenBase
{
    private sealed class Entry
    {
        public float Start;
        public TweenBase? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> mEntries = new();
    private float mEnd;          // end of the timeline so far
    private float mLastStart;    // start of the last appended item (Join places items here)
    private int mLastLoop = -1;

    internal Sequence() => mEase = Ease.Linear;

    public override float Duration => mEnd;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(TweenBase tween) => Insert(mEnd, tween);

    /// <summary>Adds a tween that starts together with the previously appended one.</summary>
    public Sequence Join(TweenBase tween)
    {
        var start = mLastStart;
        Insert(start, tween);
        mLastStart = start;
        return this;
    }

    public Sequence Insert(float atPosition, TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        TweenManager.Adopt(tween);
        mEntries.Add(new Entry { Start = atPosition, Tween = tween });
        mLastStart = atPosition;
        mEnd = MathF.Max(mEnd, atPosition + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        mLastStart = mEnd;
        mEnd += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(mEnd, callback);

    /// <summary>
    /// Plays an ended (or killed) sequence again from the start of its timeline, stepped after the tweens already
    /// running as a new one would be, so an owner that keeps it makes nothing new; false while it still runs.
    /// </summary>
    public bool Restart()
    {
        if (IsActive) return false;
        Replay();
        return true;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        mEntries.Add(new Entry { Start = atPosition, Callback = callback });
        mEnd = MathF.Max(mEnd, atPosition);
        return this;
    }

    protected override void Apply(int loop, float inLoop, float previousPosition)
    {
        if (loop != mLastLoop)
        {
            if (mLastLoop >= 0)
            {
                // Play out the loop just left, so its last tweens end and its last callbacks fire.
                PlayTo(Progress(mLastLoop, Duration) * Duration);
                if (!IsActive) return;
                RewindEntries();
            }
            mLastLoop = loop;
        }
        PlayTo(Progress(loop, inLoop) * Duration);
    }

    /// <summary>A sequence nested in a looping one starts its own timeline over with each loop of it.</summary>
    internal override void Rewind()
    {
        base.Rewind();
        mLastLoop = -1;
        RewindEntries();
    }

    private void RewindEntries()
    {
        foreach (var e in mEntries) { e.Fired = false; e.Tween?.Rewind(); }
    }

    private void PlayTo(float t)
    {
        // Entries are visited in insertion order; a callback may kill this sequence, or append to it (seen from the next frame).
        int count = mEntries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = mEntries[i];
            if (!IsActive) return;
            if (e.Callback is not null)
            {
                if (!e.Fired && t >= e.Start) { e.Fired = true; e.Callback(); }
                continue;
            }
            var tw = e.Tween!;
            if (tw.Target is EngineObject target && !EngineObject.IsAlive(target)) tw.Kill();
            if (!tw.IsActive || tw.IsComplete || t < e.Start) continue;
            tw.Goto(t - e.Start);
        }
    }
}
