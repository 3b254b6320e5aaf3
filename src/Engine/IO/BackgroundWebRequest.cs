using System.Runtime.ExceptionServices;

namespace Slowfire.Engine;

/// <summary>
/// A web request that is built and sent on a pool thread, so the game's thread makes nothing for it: address, body
/// and request object are made there by the build function. Yield it from a coroutine to wait until the request
/// is done, then read <see cref="request"/>. It can be sent again once done, which a retry does.
/// </summary>
public sealed class BackgroundWebRequest : CustomYieldInstruction, IThreadPoolWorkItem
{
    private readonly Func<WebRequest> mBuild;
    private volatile WebRequest? mRequest;
    private volatile ExceptionDispatchInfo? mFault;
    private volatile bool mBuilt;
    private bool mSent;

    /// <param name="build">Makes the request, not yet sent; it runs on a pool thread, so it reads only what the
    /// caller fixed before <see cref="Send"/>.</param>
    public BackgroundWebRequest(Func<WebRequest> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        mBuild = build;
    }

    /// <summary>Whether it was sent and is not done yet.</summary>
    public bool isBusy => mSent && keepWaiting;

    public override bool keepWaiting => !mBuilt || mRequest is { isDone: false };

    /// <summary>The request of the last send, once built; a failure of the build function is thrown here.</summary>
    public WebRequest request
    {
        get
        {
            if (!mBuilt) throw new InvalidOperationException("The request has not been built yet.");
            mFault?.Throw();
            return mRequest!;
        }
    }

    /// <summary>Builds and sends the request on a pool thread; returns this to be yielded.</summary>
    public BackgroundWebRequest Send()
    {
        if (isBusy) throw new InvalidOperationException("The request is still running.");
        mSent = true;
        mRequest = null;
        mFault = null;
        mBuilt = false;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return this;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            mRequest = mBuild().SendWebRequest();
        }
        catch (Exception e)
        {
            mFault = ExceptionDispatchInfo.Capture(e);
        }
        mBuilt = true;
    }
}
