using System.Collections;

namespace Slowfire.Engine;

/// <summary>
/// A coroutine routine of one web request that is kept and run again (<see cref="Behaviour.RestartCoroutine"/>)
/// for each retry: it fixes what the request needs on the game's thread, has it built and sent on a pool thread
/// (<see cref="BackgroundWebRequest"/>), and hands the finished request back on the game's thread.
/// </summary>
public abstract class RequestRoutine : IEnumerator
{
    private readonly BackgroundWebRequest mSend;
    private Coroutine? mCoroutine;
    private int mStep;

    protected RequestRoutine() => mSend = new BackgroundWebRequest(Build);

    /// <summary>
    /// Runs the routine on <paramref name="owner"/>, on its kept coroutine once that has finished; false, and nothing
    /// started, while its last run or that run's request is still out (a stopped run's request may be), so the caller
    /// runs a new routine instead.
    /// </summary>
    public bool TryRun(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (mCoroutine is { isDone: false } || mSend.isBusy) return false;
        mCoroutine = mCoroutine is null ? owner.StartCoroutine(this) : owner.RestartCoroutine(mCoroutine);
        return true;
    }

    /// <summary>
    /// Runs <paramref name="kept"/> (made by <paramref name="make"/> the first time) on <paramref name="owner"/>, or,
    /// while its last run is still out, a new one beside it; returns the routine that runs, to be kept.
    /// </summary>
    public static T Run<TOwner, T>(T? kept, TOwner owner, Func<TOwner, T> make) where TOwner : Behaviour where T : RequestRoutine
    {
        ArgumentNullException.ThrowIfNull(make);
        var routine = kept ?? make(owner);
        if (routine.TryRun(owner)) return routine;
        routine = make(owner);
        routine.TryRun(owner);
        return routine;
    }

    public object? Current => mStep == 1 ? mSend : null;

    public bool MoveNext()
    {
        switch (mStep)
        {
            case 0:
                Prepare();
                mSend.Send();
                mStep = 1;
                return true;
            case 1:
                mStep = 2;
                Take(mSend.request);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => mStep = 0;

    /// <summary>On the game's thread, before each send: fixes what <see cref="Build"/> reads.</summary>
    protected abstract void Prepare();

    /// <summary>On a pool thread: the request, not yet sent.</summary>
    protected abstract WebRequest Build();

    /// <summary>On the game's thread: the finished request.</summary>
    protected abstract void Take(WebRequest request);
}
