namespace Kd;

public enum HttpResponseResult
{
    /// <summary>Stop here.</summary>
    BREAK = 0,
    /// <summary>Go on.</summary>
    CONTINUE = 1,
}

/// <summary>Server policy for <see cref="HttpManager"/>: may veto a request before it is queued and stop callbacks.</summary>
public abstract class IHttpResponser
{
    /// <summary>Asked before a package is queued; <see cref="HttpResponseResult.BREAK"/> drops it.</summary>
    public abstract HttpResponseResult OnNotifyBeforePost(HttpSendPackage sendPackage);

    /// <summary>Asked once the response package is filled; <see cref="HttpResponseResult.BREAK"/> suppresses the success callback.</summary>
    public abstract HttpResponseResult OnNotifyResponseSucceed(HttpSession session);

    /// <summary>Asked after a transport error; <see cref="HttpResponseResult.BREAK"/> suppresses the failure callback.</summary>
    public abstract HttpResponseResult OnNotifyResponseFailed(string e, HttpSendPackage sendPackage);
}
