using System.Text;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.CrossPromo;

/// <summary>
/// The cross-promotion launch announcement, kept by its manager and run again for every retry. The body is written
/// into kept buffers and sent as the same bytes while it does not change; the request is made on a pool thread, so
/// a retry while offline makes nothing on the game's thread.
/// </summary>
internal sealed class LaunchAnnouncement(MoreGameManager manager) : RequestRoutine
{
    // fixed on the game's thread, read by the pool thread that builds the request
    private readonly string mUrl = MoreGameManager.c_UrlHost + MoreGameManager.c_ApiAppLaunch;
    private int mTimeout;
    private int mMaxBytes;
    private readonly JsonData mBody = new();
    // room for the whole body in one piece, so clearing it keeps its room and makes nothing
    private readonly StringBuilder mText = new(2048);
    private readonly Utf8Buffer mEncoded = new();
    // handed to the requests as it is, so it is replaced, never written into
    private byte[] mSentBody = [];

    protected override void Prepare()
    {
        mTimeout = MoreGameManager.RequestTimeout;
        mMaxBytes = ServicesSettings.CrossPromoAnswerMaxBytes;
        manager.FillLaunchBody(mBody);
        mText.Clear();
        mBody.WriteTo(mText);
        var bytes = mEncoded.Encode(mText);
        if (!bytes.SequenceEqual(mSentBody)) mSentBody = bytes.ToArray();
    }

    protected override WebRequest Build() =>
        MoreGameManager.NewJsonPost(mUrl, mSentBody, manager.mHttpHeader, mTimeout, mMaxBytes);

    protected override void Take(WebRequest request) => manager.TakeLaunchAnswer(request);
}
