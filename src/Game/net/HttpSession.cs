namespace Kd;

public delegate void EventResponseSuccessed(HttpRevPackage? revPackge);

public delegate void EventResponseFailed(string error);

/// <summary>One queued request of <see cref="HttpManager"/>.</summary>
public class HttpSession
{
    public EventResponseSuccessed? OnResponseSuccessed;
    public EventResponseFailed? OnResponseFailed;
    public HttpSendPackage SendPackage;
    /// <summary>The session is to be dropped; also set once it has finished.</summary>
    public bool IsKilled;
    public SessionState State;

    public HttpSession(HttpSendPackage sendPackage, EventResponseSuccessed? successed, EventResponseFailed? failed)
    {
        ArgumentNullException.ThrowIfNull(sendPackage);
        SendPackage = sendPackage;
        OnResponseSuccessed = successed;
        OnResponseFailed = failed;
        State = SessionState.Wait;
    }
}
