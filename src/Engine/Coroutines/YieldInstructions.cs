namespace Slowfire.Engine;

/// <summary>Resumes after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Resumes after this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resumes at the end of the current frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Resumes once the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> mPredicate;
    public WaitUntil(Func<bool> predicate) => mPredicate = predicate;
    public override bool keepWaiting => !mPredicate();
}

/// <summary>Resumes once the condition fails.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> mPredicate;
    public WaitWhile(Func<bool> predicate) => mPredicate = predicate;
    public override bool keepWaiting => mPredicate();
}

/// <summary>A background operation polled from the main thread (scene loads and the like).</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? mCompleted;

    public bool isDone { get; private set; }
    public float progress { get; protected internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else mCompleted += value; }
        remove => mCompleted -= value;
    }

    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        mCompleted?.Invoke(this);
    }
}
