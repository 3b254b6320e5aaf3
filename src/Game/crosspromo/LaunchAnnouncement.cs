using System.Text;
using Slowfire.Engine;

namespace Slowfire.CrossPromo;

/// <summary>
/// The cross-promotion launch announcement, kept by its manager and run again for every retry. The body is written
/// into kept buffers and sent as the same bytes while it does not change; the request is made on a pool thread, so
/// a retry while offline makes nothing on the game's thread.
/// </summary>
internal sealed class LaunchAnnouncement(MoreGameManager manager) : RequestRoutine
{
    private readonly JsonData mBody = new();
    // room for the whole body in one piece, so clearing it keeps its room and makes nothing
    private readonly StringBuilder mText = new(2048);
    private char[] mChars = [];
    private byte[] mBytes = [];
    // handed to the requests as it is, so it is replaced, never written into
    private byte[] mSentBody = [];

    protected override void Prepare()
    {
        manager.FillLaunchBody(mBody);
        mText.Clear();
        mBody.WriteTo(mText);
        if (mChars.Length < mText.Length) mChars = new char[mText.Length * 2];
        mText.CopyTo(0, mChars, 0, mText.Length);
        var chars = mChars.AsSpan(0, mText.Length);
        int count = Encoding.UTF8.GetByteCount(chars);
        if (mBytes.Length < count) mBytes = new byte[count * 2];
        var bytes = mBytes.AsSpan(0, Encoding.UTF8.GetBytes(chars, mBytes));
        if (!bytes.SequenceEqual(mSentBody)) mSentBody = bytes.ToArray();
    }

    protected override WebRequest Build() =>
        MoreGameManager.NewJsonPost(MoreGameManager.c_UrlHost + MoreGameManager.c_ApiAppLaunch, mSentBody, manager.mHttpHeader);

    protected override void Take(WebRequest request) => manager.TakeLaunchAnswer(request);
}
