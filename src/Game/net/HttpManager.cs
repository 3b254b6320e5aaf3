/*
 * Queues outgoing requests and works through them with a frame-driven loop. The static POST makes
 * sure a manager component exists and passes the package to Post, which appends a session to the
 * shared list. Update clears out ended sessions and starts the Request coroutine for the one at
 * the head, moving it from Wait to Processing. Request converts, sends and reports, then marks the
 * session Completed so that the next Update removes it and starts its successor. Killing only sets
 * a flag, which Update and Request act on later.
 */
using System.Collections;
using Slowfire.App;
using Slowfire.Engine;

namespace Kd;

/// <summary>
/// Sends queued <see cref="HttpSendPackage"/>s one at a time as HTTP POSTs to <see cref="HTTP_HOST_IP"/> +
/// <c>MessageAPI</c>, in the order they were posted. The wire format is <see cref="DataConvertor"/>'s; the optional
/// <see cref="HttpResponser"/> may veto requests and callbacks. All state is static and main-thread only.
/// </summary>
public class HttpManager : Behaviour
{
    private const string NoConvertorMessage = "请在HttpManager中配置一个数据转化器";
    // the body's type unless HTTPHeader names one
    private const string DefaultContentType = "application/octet-stream";

    private sealed class Statics
    {
        public Dictionary<string, string>? HTTPHeader;
        public string HTTP_HOST_IP = "127.0.0.1";
        public IHttpDataConvertor? DataConvertor;
        public IHttpResponser? HttpResponser;
        public HttpManager? HttpManagerInstance;
        public List<HttpSession> HttpSessions = [];
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static Dictionary<string, string>? HTTPHeader { get => S.HTTPHeader; set => S.HTTPHeader = value; }
    public static string HTTP_HOST_IP { get => S.HTTP_HOST_IP; set => S.HTTP_HOST_IP = value; }
    public static IHttpDataConvertor? DataConvertor { get => S.DataConvertor; set => S.DataConvertor = value; }
    public static IHttpResponser? HttpResponser { get => S.HttpResponser; set => S.HttpResponser = value; }
    public static HttpManager? HttpManagerInstance { get => S.HttpManagerInstance; set => S.HttpManagerInstance = value; }
    public static List<HttpSession> HttpSessions { get => S.HttpSessions; set => S.HttpSessions = value; }

    /// <summary>Queues <paramref name="sendPackage"/> on the one manager, creating it on first use.</summary>
    public static void POST(HttpSendPackage sendPackage, EventResponseSuccessed? onResponseSuccessed, EventResponseFailed? onResponseFailed)
    {
        // The queue and settings live in Statics rather than on the component, so a manager
        // created after the old one was destroyed works on the same list.
        if (!EngineObject.IsAlive(HttpManagerInstance))
            HttpManagerInstance = new GameObject().AddComponent<HttpManager>();
        HttpManagerInstance!.Post(sendPackage, onResponseSuccessed, onResponseFailed);
    }

    public void Post(HttpSendPackage package, EventResponseSuccessed? onResponseSuccessed, EventResponseFailed? onResponseFailed)
    {
        ArgumentNullException.ThrowIfNull(package);
        // A BREAK here drops the package before it is queued, and neither of its callbacks runs.
        if (HttpResponser != null && HttpResponser.OnNotifyBeforePost(package) == HttpResponseResult.BREAK) return;
        HttpSessions.Add(new HttpSession(package, onResponseSuccessed, onResponseFailed));
    }

    /// <summary>Drops every queued session whose package's <c>MessageAPI</c> is <paramref name="netMsg"/>.</summary>
    public static void KillSession(string netMsg)
    {
        foreach (var session in HttpSessions)
        {
            // Only flags the session: a waiting one goes at the next Update, while one in flight
            // stays at the head until its coroutine sees the flag.
            if (session.SendPackage.MessageAPI == netMsg) session.IsKilled = true;
        }
    }

    public static void KillAllSession()
    {
        foreach (var session in HttpSessions) session.IsKilled = true;
    }

    protected override void Awake()
    {
        gameObject.name = "_kd_http_request";
        DontDestroyOnLoad(gameObject);
        // the place where a configuring component sets the header, host, convertor and responser
        gameObject.SendMessage("OnNotifyInitialize", null, SendMessageOptions.DontRequireReceiver);
    }

    protected override void Update()
    {
        // A killed session still Processing must stay, because its place at the head is what holds
        // back the next. With A Processing and B waiting, B starts only in the Update that removes
        // the completed A.
        HttpSessions.RemoveAll(s => s.IsKilled && s.State != SessionState.Processing);
        if (HttpSessions.Count > 0 && HttpSessions[0].State == SessionState.Wait)
        {
            var session = HttpSessions[0];
            session.State = SessionState.Processing;
            StartCoroutine(Request(session));
        }
    }

    private IEnumerator Request(HttpSession session)
    {
        yield return new WaitForFixedUpdate();
        // Read after the wait, so a convertor set in the meantime counts, and kept in a local so
        // that one object both writes the request and reads its response.
        var convertor = DataConvertor;
        if (convertor == null)
        {
            Log.Error(NoConvertorMessage);
            // without a convertor nothing can be sent: finish as a failure so the queue goes on
            if (!session.IsKilled) ReportFailure(session, NoConvertorMessage);
            Finish(session);
            yield break;
        }
        // Killed during the wait: nothing is sent, and leaving Processing is enough for Update to
        // remove it.
        if (session.IsKilled)
        {
            session.State = SessionState.Completed;
            yield break;
        }

        var package = session.SendPackage;
        // Host and MessageAPI are joined as they stand, so any separator must come from one of
        // them.
        var request = WebRequest.Post(HTTP_HOST_IP + package.MessageAPI, convertor.ConvertSendNetDataToBytes(package, HTTPHeader), DefaultContentType);
        if (HTTPHeader != null)
        {
            foreach (var (name, value) in HTTPHeader) request.SetRequestHeader(name, value);
        }
        yield return request.SendWebRequest();

        // Tested before the error, so a request killed in flight ends without either callback,
        // whatever the outcome.
        if (session.IsKilled)
        {
            session.State = SessionState.Completed;
            yield break;
        }
        if (request.error != null)
        {
            ReportFailure(session, request.error);
        }
        else
        {
            // Filled before the responser and the callback run, so both see the finished package.
            // The header copy ignores case, letting the convertor look names up in any casing.
            convertor.FillRevNetData(package.RelevantRevPackage, request.text, request.responseHeaders.ToDictionary(StringComparer.OrdinalIgnoreCase));
            if (HttpResponser == null || HttpResponser.OnNotifyResponseSucceed(session) == HttpResponseResult.CONTINUE)
                session.OnResponseSuccessed?.Invoke(package.RelevantRevPackage);
        }
        Finish(session);
    }

    private static void ReportFailure(HttpSession session, string error)
    {
        // BREAK silences only the session's own callback; the caller still finishes the session.
        if (HttpResponser == null || HttpResponser.OnNotifyResponseFailed(error, session.SendPackage) == HttpResponseResult.CONTINUE)
            session.OnResponseFailed?.Invoke(error);
    }

    private static void Finish(HttpSession session)
    {
        // Update removes a session only when it is flagged and no longer Processing, so a normal
        // end sets both.
        session.IsKilled = true;
        session.State = SessionState.Completed;
    }
}
