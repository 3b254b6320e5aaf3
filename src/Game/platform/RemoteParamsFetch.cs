using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.Platform;

/// <summary>
/// One download of the remote parameters, kept by its application and run again for every retry: the address,
/// the request and the warning of a failure are made on a pool thread, so a retry while offline makes nothing on
/// the game's thread.
/// </summary>
internal sealed class RemoteParamsFetch(KdApplication app) : RequestRoutine
{
    // fixed on the game's thread (the address once, the rest before each send), read by the pool thread that builds the request
    private readonly string mUrlStart = KdApplication.RemoteParamsUrlStart;
    private DateTime mLocalTime;
    private int mTimeout;
    private int mMaxBytes;
    private int mDelay;
    private string mFailedLine = "";

    protected override void Prepare()
    {
        mLocalTime = Clock.Now;
        mTimeout = ServicesSettings.RemoteParamsTimeout;
        mMaxBytes = ServicesSettings.RemoteParamsMaxBytes;
        mDelay = app.mNextRequestRemoteParamsTime;
    }

    protected override WebRequest Build()
    {
        mFailedLine = KdApplication.RemoteParamsFailedLine(mDelay);
        var request = WebRequest.Get(KdApplication.RemoteParamsUrl(mUrlStart, mLocalTime));
        request.timeout = mTimeout;
        request.maxBodyBytes = mMaxBytes;
        return request;
    }

    protected override void Take(WebRequest request) => app.TakeRemoteParams(request, mDelay, mFailedLine);
}
