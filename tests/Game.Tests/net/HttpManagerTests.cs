/*
 * Drives the static HttpManager queue against a local QueueServer and checks order, cancelling,
 * failures and the say of the responser. Post queues an EchoSend and writes its outcome into
 * mCallbacks, while the server notes what really arrived, so a test can compare both sides.
 * Requests finish in the background but callbacks come from stepped frames, so each test pumps
 * frames until a condition holds. The host, convertor and header are static state, set in the
 * constructor for each test and changed by some tests on the way.
 */
using System.Text;
using Kd;
using Slowfire.Engine;

namespace Slowfire.Tests.Net;

public class HttpManagerTests : NetworkTest
{
    /// <summary>
    /// Counts its fills as well as keeping the echoed name, so that a test can tell a package
    /// parsed once from one parsed twice or not at all.
    /// </summary>
    private sealed class EchoRev : HttpRevPackage
    {
        public string? echo;
        public int fills;

        public override void SerializeFromJson(JsonData jsonData)
        {
            echo = (string)jsonData["echo"];
            fills++;
        }
    }

    /// <summary>
    /// Owns a single EchoRev, the object the manager fills and hands to the callback, so a test can
    /// read the answer through Rev even when no callback runs. The API path matches the server's
    /// route and is also the key given to KillSession.
    /// </summary>
    private sealed class EchoSend(string name) : HttpSendPackage
    {
        private readonly EchoRev mRev = new();
        public override string MessageAPI => "q/" + name;
        public override HttpRevPackage? RelevantRevPackage => mRev;
        public EchoRev Rev => mRev;
        /// <summary>
        /// With two dollar signs single braces are plain text, so the name a gives {"name":"a"}.
        /// </summary>
        public override string? ToJson() => $$"""{"name":"{{name}}"}""";
    }

    private sealed class JsonConvertor : IHttpDataConvertor
    {
        /// <summary>
        /// A package without JSON is sent as an empty body instead of failing on null.
        /// </summary>
        public byte[] ConvertSendNetDataToBytes(HttpSendPackage sendNetPackageJson, Dictionary<string, string>? httpHeader) =>
            Encoding.UTF8.GetBytes(sendNetPackageJson.ToJson() ?? "");

        public HttpRevPackage? FillRevNetData(HttpRevPackage? relevantRevPackage, string revNetPackageJson, Dictionary<string, string>? httpHeader)
        {
            // The inherited overload taking text leads to EchoRev's override with the parsed data.
            // A send package that expects no answer passes through as null.
            relevantRevPackage?.SerializeFromJson(revNetPackageJson);
            return relevantRevPackage;
        }
    }

    /// <summary>
    /// Gives a fixed answer at each of the three decision points and records the questions in
    /// order, so tests can check both the effect of the answer and that nothing else was asked.
    /// </summary>
    private sealed class Responser(HttpResponseResult beforePost, HttpResponseResult succeed, HttpResponseResult failed) : IHttpResponser
    {
        public readonly List<string> Asked = [];

        public override HttpResponseResult OnNotifyBeforePost(HttpSendPackage sendPackage) { Asked.Add("before " + sendPackage.MessageAPI); return beforePost; }

        public override HttpResponseResult OnNotifyResponseSucceed(HttpSession session) { Asked.Add("succeed " + session.SendPackage.MessageAPI); return succeed; }

        public override HttpResponseResult OnNotifyResponseFailed(string e, HttpSendPackage sendPackage) { Asked.Add("failed " + sendPackage.MessageAPI); return failed; }
    }

    private sealed class Configurer : Behaviour
    {
        public bool initialised;
        /// <summary>
        /// Nothing here calls this private method directly; it is reached by name when the manager
        /// sends its message.
        /// </summary>
        private void OnNotifyInitialize() => initialised = true;
    }

    /// <summary>
    /// A field initialiser runs before the base constructor, so the server is already listening
    /// when the engine is reset; the manager's settings are made in the constructor body, after
    /// that reset.
    /// </summary>
    private readonly QueueServer mServer = new();
    private readonly List<string> mCallbacks = [];

    public HttpManagerTests()
    {
        // The server's Url has no trailing slash and the API path no leading one, so the slash is
        // added here.
        HttpManager.HTTP_HOST_IP = mServer.Url + "/";
        HttpManager.DataConvertor = new JsonConvertor();
        HttpManager.HTTPHeader = new Dictionary<string, string> { ["Content-Type"] = "application/json", ["X-Game"] = "slowfire" };
    }

    public override void Dispose()
    {
        mServer.Dispose();
        base.Dispose();
    }

    private EchoSend Post(string name)
    {
        var package = new EchoSend(name);
        // The success text comes from the server's echo, not from the local name, so an answer
        // given to the wrong package would show.
        HttpManager.POST(package, rev => mCallbacks.Add("ok " + ((EchoRev)rev!).echo), error => mCallbacks.Add("failed " + name));
        return package;
    }

    [Fact]
    public void HttpManager_SendsPostsOneAtATime_InTheOrderPosted()
    {
        var a = Post("a");
        Post("b");
        Post("c");
        FramesUntil(() => mCallbacks.Count == 3);

        Assert.Equal(["a", "b", "c"], mServer.Arrivals);
        // The server holds each request for a while, so two sent together would overlap and raise
        // this to 2.
        Assert.Equal(1, mServer.MaxInFlight);
        Assert.Equal(["ok a", "ok b", "ok c"], mCallbacks);
        Assert.Equal(1, a.Rev.fills);
        Assert.Equal("slowfire", mServer.HeaderOf("b"));
        Assert.Equal("_kd_http_request", HttpManager.HttpManagerInstance!.gameObject.name);
        // The last session is expected to be gone from the list only after one more frame.
        GameLoop.Step(1f / 60f);
        Assert.Empty(HttpManager.HttpSessions);
    }

    [Fact]
    public void HttpManager_KillSession_DropsAQueuedPackageWithoutRequestOrCallback()
    {
        Post("a");
        Post("b");
        Post("c");
        // No frame has been stepped since the posts, so b is still waiting behind a.
        HttpManager.KillSession("q/b");
        FramesUntil(() => mCallbacks.Count == 2);
        GameLoop.Step(1f / 60f);

        Assert.Equal(["a", "c"], mServer.Arrivals);
        Assert.Equal(["ok a", "ok c"], mCallbacks);
        Assert.Empty(HttpManager.HttpSessions);
    }

    [Fact]
    public void HttpManager_KillAllSession_WhileARequestRuns_RunsNoCallback()
    {
        // A longer hold than the default makes sure the request is still open when the sessions
        // are killed.
        mServer.Delay = TimeSpan.FromMilliseconds(300);
        Post("a");
        Post("b");
        // The server notes an arrival before its delay, so a count of 1 means that a is in
        // progress.
        FramesUntil(() => mServer.Arrivals.Count == 1);
        // The reference is kept because the list is emptied by the kill, while the running request
        // still has to be followed to its end.
        var running = HttpManager.HttpSessions[0];
        HttpManager.KillAllSession();
        FramesUntil(() => running.State == SessionState.Completed);
        GameLoop.Step(1f / 60f);

        Assert.Empty(mCallbacks);
        Assert.Empty(HttpManager.HttpSessions);
        Assert.Equal(["a"], mServer.Arrivals);
    }

    [Fact]
    public void HttpManager_TransportError_ReachesTheFailureCallbackAndTheQueueGoesOn()
    {
        // Starting and then stopping a server gives an address at which nothing listens any more,
        // so the connection fails.
        var dead = new QueueServer();
        string deadUrl = dead.Url;
        dead.Dispose();
        string? error = null;
        HttpManager.HTTP_HOST_IP = deadUrl + "/";
        HttpManager.POST(new EchoSend("x"), _ => mCallbacks.Add("ok x"), e => error = e);
        FramesUntil(() => error != null);
        // The host is switched back only after the failure has arrived, so that x cannot reach the
        // live server.
        HttpManager.HTTP_HOST_IP = mServer.Url + "/";
        Post("y");
        FramesUntil(() => mCallbacks.Count == 1);

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(["ok y"], mCallbacks);
    }

    [Fact]
    public void HttpManager_ResponserBreakBeforePost_LeavesTheQueueUnchanged()
    {
        HttpManager.HttpResponser = new Responser(HttpResponseResult.BREAK, HttpResponseResult.CONTINUE, HttpResponseResult.CONTINUE);
        Post("a");
        Assert.Empty(HttpManager.HttpSessions);
        // Half a second of frames gives a wrongly queued request time to show up.
        Advance(0.5f);
        Assert.Empty(mServer.Arrivals);
        Assert.Empty(mCallbacks);
    }

    [Theory]
    [InlineData(HttpResponseResult.CONTINUE)]
    [InlineData(HttpResponseResult.BREAK)]
    public void HttpManager_ResponserAfterSuccess_DecidesTheCallback_ButThePackageIsFilled(HttpResponseResult answer)
    {
        var responser = new Responser(HttpResponseResult.CONTINUE, answer, HttpResponseResult.CONTINUE);
        HttpManager.HttpResponser = responser;
        var a = Post("a");
        // Waits on the session state and not on a callback, since BREAK gives none. The finished
        // session is still listed at this point, before another frame is stepped.
        FramesUntil(() => HttpManager.HttpSessions.Count == 1 && HttpManager.HttpSessions[0].State == SessionState.Completed);

        Assert.Equal(1, a.Rev.fills);
        Assert.Equal("a", a.Rev.echo);
        Assert.Equal(answer == HttpResponseResult.CONTINUE ? ["ok a"] : [], mCallbacks);
        Assert.Equal(["before q/a", "succeed q/a"], responser.Asked);
    }

    [Theory]
    [InlineData(HttpResponseResult.CONTINUE)]
    [InlineData(HttpResponseResult.BREAK)]
    public void HttpManager_ResponserAfterTransportError_DecidesTheFailureCallback(HttpResponseResult answer)
    {
        var responser = new Responser(HttpResponseResult.CONTINUE, HttpResponseResult.CONTINUE, answer);
        HttpManager.HttpResponser = responser;
        var dead = new QueueServer();
        HttpManager.HTTP_HOST_IP = dead.Url + "/";
        // The address is read before the server is closed, so the post below meets a closed port.
        dead.Dispose();
        Post("a");
        FramesUntil(() => HttpManager.HttpSessions.Count == 1 && HttpManager.HttpSessions[0].State == SessionState.Completed);

        Assert.Equal(answer == HttpResponseResult.CONTINUE ? ["failed a"] : [], mCallbacks);
        Assert.Equal(["before q/a", "failed q/a"], responser.Asked);
    }

    [Fact]
    public void HttpManager_WithoutConvertor_LogsTheErrorAndFailsTheSession()
    {
        HttpManager.DataConvertor = null;
        Post("a");
        FramesUntil(() => mCallbacks.Count == 1);

        Assert.Contains("请在HttpManager中配置一个数据转化器", Logs.Messages(LogLevel.Error));
        Assert.Equal(["failed a"], mCallbacks);
        // The convertor is needed to build the body, so the session fails before anything is sent.
        Assert.Empty(mServer.Arrivals);
    }

    [Fact]
    public void HttpManager_OnCreation_SendsOnNotifyInitializeToItsObject()
    {
        var go = new GameObject("net");
        // The listener has to be on the object first, because the message goes out while
        // HttpManager is being added.
        var configurer = go.AddComponent<Configurer>();
        go.AddComponent<HttpManager>();
        Assert.True(configurer.initialised);
        Assert.Equal("_kd_http_request", go.name);
    }
}
