/*
 * Exercises WebRequest against a local server, together with the helpers built on it: coroutines
 * that yield a request, BackgroundWebRequest and RequestRoutine. Requests complete in real time on
 * other threads, so tests either poll through a Finish overload or step the game loop until a
 * result shows. The "/gated" route answers once mGate is set, which lets a test hold a request in
 * flight for as long as it needs. InitializeAsync starts the server with its routes before each
 * test, and DisposeAsync stops it afterwards.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.IO;

public sealed class WebRequestTests : IAsyncLifetime
{
    private TestHttpServer mServer = null!;
    /// <summary>
    /// Once set it stays set, so later requests to "/gated" answer at once.
    /// RunContinuationsAsynchronously keeps SetResult from running the waiting handler on the
    /// test's own thread.
    /// </summary>
    private readonly TaskCompletionSource mGate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        mServer = await TestHttpServer.StartAsync(app =>
        {
            app.MapGet("/hello", (HttpContext c) =>
            {
                c.Response.Headers["X-Served-By"] = "test";
                return Results.Text("héllo 中文", "text/plain; charset=utf-8");
            });
            // Answers with what the server received, as JSON, so a test can check the request as
            // it looked after crossing the network.
            app.MapPost("/echo", async (HttpContext c) =>
            {
                using var reader = new StreamReader(c.Request.Body);
                string body = await reader.ReadToEndAsync();
                var seen = JsonData.NewObject();
                seen["method"] = c.Request.Method;
                seen["contentType"] = c.Request.ContentType;
                seen["custom"] = c.Request.Headers["X-Custom"].ToString();
                seen["agent"] = c.Request.Headers.UserAgent.ToString();
                seen["body"] = body;
                return Results.Text(seen.ToJson(), "application/json");
            });
            app.MapGet("/bytes", () => Results.Bytes(Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray(), "application/octet-stream"));
            app.MapGet("/gated", async () =>
            {
                await mGate.Task;
                return Results.Text("opened");
            });
            app.MapGet("/missing", () => Results.Text("no such thing", statusCode: 404));
            app.MapGet("/slow", async (CancellationToken ct) =>
            {
                // The token is cancelled when the client disconnects, so a timed-out or aborted
                // request doesn't leave this handler waiting for the full 30 s.
                await Task.Delay(TimeSpan.FromSeconds(30), ct);
                return Results.Text("late");
            });
        });
    }

    public async Task DisposeAsync() => await mServer.DisposeAsync();

    private static WebRequest Finish(WebRequest request) => RequestWait.Finish(request, 10);

    [Fact]
    public void Get_DeliversBodyStatusAndHeaders()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/hello");
        Assert.False(request.isDone);
        // Sending returns the same object, which is what allows the chained
        // Get(...).SendWebRequest() used in other tests.
        Assert.Same(request, request.SendWebRequest());
        Finish(request);

        Assert.Null(request.error);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo 中文", request.text);
        // The server set "X-Served-By"; looking it up in lower case shows that header names ignore
        // case.
        Assert.Equal("test", request.responseHeaders["x-served-by"]);
        Assert.StartsWith("text/plain", request.responseHeaders["Content-Type"]);
        Assert.Equal(1f, request.downloadProgress);
    }

    private sealed class Fetcher : Behaviour
    {
        public string? Result;

        public IEnumerator Fetch(string url)
        {
            // The using spans the yield, so the request stays alive while the coroutine waits and
            // is disposed after Result has been read from it.
            using var request = WebRequest.Get(url);
            yield return request.SendWebRequest();
            Result = request.error ?? request.text;
        }
    }

    [Fact]
    public void Coroutine_ResumesOnMainThread_WhenRequestCompletes()
    {
        using var dir = new TempDirectory();
        EngineRuntime.ResetForTests(dir.Path);
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(mServer.BaseUrl + "/hello"));
        var watch = Stopwatch.StartNew();
        // Step advances simulated time only. The sleep gives the network real time between frames,
        // and the ten-second bound turns a coroutine that never resumes into a failed assertion,
        // not a hang.
        while (fetcher.Result is null && watch.Elapsed.TotalSeconds < 10)
        {
            GameLoop.Step(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal("héllo 中文", fetcher.Result);
    }

    /// <summary>
    /// Does for BackgroundWebRequest what RequestWait does for a plain request, and returns its
    /// argument so that .request can be read in the same expression.
    /// </summary>
    private static BackgroundWebRequest Finish(BackgroundWebRequest send)
    {
        var watch = Stopwatch.StartNew();
        while (send.keepWaiting)
        {
            if (watch.Elapsed.TotalSeconds > 10) throw new TimeoutException("the background request did not complete");
            Thread.Sleep(5);
        }
        return send;
    }

    [Fact]
    public void BackgroundRequest_IsBuiltOnAnotherThread_AndSentAgainOnceDone()
    {
        int testThread = Environment.CurrentManagedThreadId;
        var builtOn = new List<int>();
        string path = "/hello";
        var send = new BackgroundWebRequest(() =>
        {
            // The lambda runs off the test thread, hence the lock. It reads path when it runs, not
            // when it is created, so changing the variable before the second Send changes the URL.
            lock (builtOn) builtOn.Add(Environment.CurrentManagedThreadId);
            return WebRequest.Get(mServer.BaseUrl + path);
        });
        Assert.False(send.isBusy);
        // Nothing has been sent yet, so there is no request to hand out and the getter throws.
        Assert.Throws<InvalidOperationException>(() => send.request);

        var first = Finish(send.Send()).request;
        Assert.False(send.isBusy);
        Assert.Equal("héllo 中文", first.text);

        path = "/gated";
        // The closed gate guarantees that this request is still running in the next two checks, so
        // being busy and refusing a second Send don't depend on timing.
        Assert.Same(send, send.Send());
        Assert.True(send.isBusy);
        Assert.Throws<InvalidOperationException>(() => send.Send());
        mGate.SetResult();
        var second = Finish(send).request;
        Assert.NotSame(first, second);
        Assert.Equal("opened", second.text);
        Assert.All(builtOn, id => Assert.NotEqual(testThread, id));
        // Two builds for two accepted sends: the refused Send must not have called the builder.
        Assert.Equal(2, builtOn.Count);
    }

    [Fact]
    public void BackgroundRequest_WhoseBuildFails_ThrowsThatFailureWhereItIsRead()
    {
        var send = new BackgroundWebRequest(() => throw new FormatException("no address"));
        // Send itself doesn't throw. The builder's exception is kept and comes out when request is
        // read, and the object is no longer busy.
        Finish(send.Send());
        Assert.False(send.isBusy);
        Assert.Equal("no address", Assert.Throws<FormatException>(() => send.request).Message);
    }

    private sealed class Owner : Behaviour;

    /// <summary>
    /// Records how often a run was prepared and what was delivered, so the test can tell a run that
    /// started from one that reached Take.
    /// </summary>
    private sealed class GatedFetch(string url) : RequestRoutine
    {
        public readonly List<string> Taken = new();
        public int Prepared;
        protected override void Prepare() => Prepared++;
        protected override WebRequest Build() => WebRequest.Get(url);
        protected override void Take(WebRequest request) => Taken.Add(request.error ?? request.text);
    }

    [Fact]
    public void RequestRoutine_RunsAgainOnlyOnceItsLastRunAndRequestAreDone()
    {
        using var dir = new TempDirectory();
        EngineRuntime.ResetForTests(dir.Path);
        var owner = new GameObject("owner").AddComponent<Owner>();
        var fetch = new GatedFetch(mServer.BaseUrl + "/gated");
        // Tests the condition before stepping, so one that already holds costs no frame. The
        // condition may have side effects: passing TryRun starts the run on the first call that
        // succeeds.
        void StepUntil(Func<bool> done)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > 10) throw new TimeoutException("the routine did not get there");
                GameLoop.Step(1f / 60f);
                Thread.Sleep(5);
            }
        }

        Assert.True(fetch.TryRun(owner));
        Assert.False(fetch.TryRun(owner));
        // Stops the coroutine while the gate still holds its request open. The routine must stay
        // unavailable until that request is finished too.
        owner.StopAllCoroutines();
        GameLoop.Step(1f / 60f);
        Assert.False(fetch.TryRun(owner)); // stopped, but its request is still out
        mGate.SetResult();
        // Repeats TryRun until the stopped run's request has completed; the call that returns true
        // is also the one that starts the second run.
        StepUntil(() => fetch.TryRun(owner));
        StepUntil(() => fetch.Taken.Count == 1);

        Assert.Equal(["opened"], fetch.Taken);
        // Two preparations but one result: the stopped run was prepared and its answer never
        // reached Take. The refused TryRun calls prepared nothing.
        Assert.Equal(2, fetch.Prepared);
        Assert.True(fetch.TryRun(owner));
        StepUntil(() => fetch.Taken.Count == 2);
        Assert.Equal(["opened", "opened"], fetch.Taken);
    }

    [Fact]
    public void Post_SendsBodyContentTypeAndHeaders()
    {
        // The non-ASCII key checks that the text is encoded so that the server reads back the same
        // characters.
        using var request = WebRequest.Post(mServer.BaseUrl + "/echo", "{\"firstGame\":true,\"名\":1}");
        request.SetRequestHeader("X-Custom", "abc 1");
        request.SetRequestHeader("Content-Type", "application/json; charset=utf-8");
        Finish(request.SendWebRequest());

        Assert.Null(request.error);
        var seen = JsonData.Parse(request.text);
        Assert.Equal("POST", (string)seen["method"]);
        // The whole value is compared, so the header set by hand has to be sent as given, without
        // being merged with a default.
        Assert.Equal("application/json; charset=utf-8", (string)seen["contentType"]);
        Assert.Equal("abc 1", (string)seen["custom"]);
        Assert.Equal("Slowfire/1.0.0", (string)seen["agent"]);
        Assert.Equal("{\"firstGame\":true,\"名\":1}", (string)seen["body"]);
    }

    [Fact]
    public void Get_DeliversLargeBinaryBodyIntact()
    {
        using var request = Finish(WebRequest.Get(mServer.BaseUrl + "/bytes").SendWebRequest());
        Assert.Null(request.error);
        Assert.Equal(300_000, request.bytes.Length);
        // The route fills byte i with i modulo 256, e.g. index 300 holds 44, so a lost or shifted
        // piece shows up.
        Assert.True(request.bytes.Select((b, i) => b == (byte)i).All(x => x));
    }

    [Fact]
    public void Text_ReadBeforeCompletion_IsEmptyAndDoesNotStick()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/gated").SendWebRequest();
        // The closed gate ensures there is no answer yet. This early read must not be cached, or
        // the later read of text would still be empty.
        Assert.Equal("", request.text);
        Assert.False(request.isDone);
        mGate.SetResult();
        Finish(request);
        Assert.Equal("opened", request.text);
    }

    [Fact]
    public void NotFound_GivesErrorButKeepsAnswer()
    {
        using var request = Finish(WebRequest.Get(mServer.BaseUrl + "/missing").SendWebRequest());
        // An HTTP error status is a ProtocolError, distinct from a ConnectionError: the server did
        // answer, so status code and body stay readable.
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Contains("404", request.error);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("no such thing", request.text);
    }

    [Fact]
    public void RefusedConnection_GivesError()
    {
        // Borrows a free port from the system and releases it, leaving a port number on which
        // nothing should be listening.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = Finish(WebRequest.Get($"http://127.0.0.1:{port}/x").SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.StartsWith("Cannot connect to destination host", request.error);
        Assert.Equal(0, request.responseCode);
        Assert.Empty(request.bytes);
    }

    [Fact]
    public void Timeout_EndsSlowRequestWithError()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/slow");
        request.timeout = 1;
        var watch = Stopwatch.StartNew();
        Finish(request.SendWebRequest());
        Assert.Equal("Request timeout after 1 s", request.error);
        // At least 0.9 s shows the request did wait, and at most 10 s shows it did not sit out the
        // route's 30 s delay.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 10);
    }

    [Fact]
    public void Abort_CompletesAtOnceWithError()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/slow").SendWebRequest();
        request.Abort();
        // Checked without polling, because Abort must complete the request before it returns.
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        // Gives the cancelled transfer time to end in the background; its own outcome must not
        // replace the abort error.
        Thread.Sleep(50);
        Assert.Equal("Request aborted", request.error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public void InvalidUrl_CompletesWithError(string url)
    {
        using var request = WebRequest.Get(url).SendWebRequest();
        // No polling here: a bad URL completes the request inside SendWebRequest and is reported
        // through error, not as an exception. On Unix, .NET parses "/relative/path" as an absolute
        // file path, so parsing alone would not reject it.
        Assert.True(request.isDone);
        Assert.StartsWith("Invalid URL", request.error);
    }

    [Fact]
    public void Misuse_IsRefused()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/hello");
        // A line break would end this header and start another one, so the value is refused when
        // it is set.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Evil", "a\r\nInjected: 1"));
        request.SendWebRequest();
        // A request can be sent once, and its headers are fixed from then on.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Finish(request);
    }
}
