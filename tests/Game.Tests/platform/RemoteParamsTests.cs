/*
 * Tests the download of remote parameters from request to parsed document, against a local server
 * with scripted answers. Start creates the facade with its events recorded in mEvents, and the
 * tests then step frames until the wanted event shows, since results are delivered on the game
 * loop. An unusable document ends in "error" without a retry, while a failed download ends in
 * "failed" and is tried again after a delay that doubles.
 */
using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class RemoteParamsTests : PlatformTest
{
    private readonly RemoteConfigServer mServer = new();
    private readonly List<string> mEvents = new();

    /// <summary>
    /// Runs after the base constructor, so the server's address replaces the closed port set there.
    /// </summary>
    public RemoteParamsTests() => AppSettings.Set(ServicesSettings.BaseUrlKey, mServer.Url);

    public override void Dispose()
    {
        mServer.Dispose();
        base.Dispose();
    }

    private KdApplication Start(Action<KdApplication>? subscribe = null)
    {
        var go = new GameObject("app");
        // The object stays inactive while the handlers are attached, so they are in place when
        // activation starts the facade.
        go.SetActive(false);
        var app = go.AddComponent<KdApplicationStandaloneImp>();
        app.onGetRemoteParamsCompleted += () => mEvents.Add("completed");
        app.onGetRemoteParamsError += () => mEvents.Add("error");
        app.onGetRemoteParamsFailed += () => mEvents.Add("failed");
        // Comes after the recording handlers, so mEvents already holds "completed" when a test's
        // own handler runs, even one that throws.
        subscribe?.Invoke(app);
        go.SetActive(true);
        return app;
    }

    [Fact]
    public void Download_Success_ParsesDocumentAndRaisesCompleted()
    {
        mServer.Answer(200, "{\"ads\":true,\"f\":5.0,\"i\":5,\"s\":\"t\",\"b\":false,\"big\":5000000000}");
        using var log = Log.BeginCapture();
        var app = Start();
        FramesUntil(() => mEvents.Count > 0, 0.1f);

        Assert.Equal(["completed"], mEvents);
        Assert.True(log.Contains(LogLevel.Info, "Kd云参数获取成功"));
        // The same object twice shows that the parsed document is kept, not parsed again for each
        // query.
        Assert.Same(app.GetRemoteOriginalJsonData(), app.GetRemoteOriginalJsonData());
        Assert.Equal(5f, app.GetRemoteFloat("f", 1f));
        // Getters do not convert between kinds of value: the integer 5 is no float and 5.0 is no
        // integer, so the caller's default comes back. The value of "big" exceeds the int range
        // and also yields the default.
        Assert.Equal(1f, app.GetRemoteFloat("i", 1f));
        Assert.Equal(5, app.GetRemoteInt("i", 1));
        Assert.Equal(1, app.GetRemoteInt("f", 1));
        Assert.Equal(1, app.GetRemoteInt("big", 1));
        Assert.Equal("t", app.GetRemoteString("s", "d"));
        Assert.Equal("d", app.GetRemoteString("i", "d"));
        Assert.False(app.GetRemoteBool("b", true));
        Assert.True(app.GetRemoteBool("s", true));
        Assert.False(Application.isQuitRequested);

        string request = Assert.Single(mServer.Requests);
        Assert.StartsWith("/RemoteConfiguration/" + Application.identifier + ".config?", request);
        Assert.True(request.Length > ("/RemoteConfiguration/" + Application.identifier + ".config?").Length);
    }

    [Theory]
    [InlineData("{\"ads\":false}", false)]
    [InlineData("{\"ads\":\"false\"}", true)]
    [InlineData("{\"ads\":0}", true)]
    [InlineData("{}", true)]
    public void Download_AdsSwitch_OnlyJsonBooleanCounts(string document, bool canAds)
    {
        mServer.Answer(200, document);
        var app = Start();
        // Before the answer is delivered ads count as allowed; only a JSON false in the document
        // turns them off.
        Assert.True(app.CanAdsByRemote);
        FramesUntil(() => mEvents.Count > 0, 0.1f);
        Assert.Equal(canAds, app.CanAdsByRemote);
    }

    [Theory]
    [InlineData("not json", "Malformed JSON")]
    [InlineData("[1,2]", "not an object")]
    public void Download_ParseError_DropsDocumentAndKeepsAdsAllowed(string body, string message)
    {
        mServer.Answer(200, body);
        using var log = Log.BeginCapture();
        var app = Start();
        FramesUntil(() => mEvents.Count > 0, 0.1f);
        // These 50 frames cover 5 seconds of game time, longer than the 2-second first retry
        // delay, so the single request below shows that no retry was made.
        Frames(50, 0.1f);

        Assert.Equal(["error"], mEvents);
        Assert.Null(app.GetRemoteOriginalJsonData());
        Assert.True(app.CanAdsByRemote);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Kd云参数 json解析错误:") && m.Contains(message));
        Assert.Single(mServer.Requests);
    }

    [Fact]
    public void Download_HandlerError_CountsAsParseError()
    {
        mServer.Answer(200, "{\"game_run\":false}");
        // The exception cuts processing short before game_run is acted on: the document is
        // dropped, "error" follows "completed", and the game does not quit.
        var app = Start(a => a.onGetRemoteParamsCompleted += () => throw new InvalidOperationException("boom"));
        FramesUntil(() => mEvents.Count > 1, 0.1f);

        Assert.Equal(["completed", "error"], mEvents);
        Assert.Null(app.GetRemoteOriginalJsonData());
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void Download_GameRunFalse_QuitsAfterCompleted()
    {
        mServer.Answer(200, "{\"game_run\":false}");
        // Starts as true so that the False check also proves that the handler ran.
        bool quitAtCompleted = true;
        using var log = Log.BeginCapture();
        Start(a => a.onGetRemoteParamsCompleted += () => quitAtCompleted = Application.isQuitRequested);
        FramesUntil(() => Application.isQuitRequested, 0.1f);

        Assert.False(quitAtCompleted);
        Assert.Equal(["completed"], mEvents);
        Assert.True(log.Contains(LogLevel.Error, new string('#', 52)));
    }

    [Fact]
    public void Download_Failures_RetryAfterDoublingDelays()
    {
        mServer.Answer(500, "").Answer(503, "").Answer(404, "").Answer(200, "{\"ads\":false}");
        using var log = Log.BeginCapture();
        var app = Start();
        var failedAt = new List<float>();
        var retriedAt = new List<float>();
        app.onGetRemoteParamsFailed += () => failedAt.Add(Time.time);
        bool pending = false;
        FramesUntil(() =>
        {
            // IsInvoking is true while a retry waits. The change from true to false marks the
            // frame in which the retry fired, and that time is compared with the failure before
            // it.
            bool now = app.IsInvoking("RequestRemoteParams");
            if (pending && !now) retriedAt.Add(Time.time);
            pending = now;
            return mEvents.Contains("completed");
        }, dt: 0.05f, timeoutSeconds: 30);

        string id = Application.identifier;
        Assert.Equal([$"[{id}] Kd云参数获取失败 2s 后重新获取", $"[{id}] Kd云参数获取失败 4s 后重新获取", $"[{id}] Kd云参数获取失败 8s 后重新获取"],
            log.Messages(LogLevel.Warning));
        Assert.Equal(["failed", "failed", "failed", "completed"], mEvents);
        // The delay doubles with each failure, 2, 4, 8, so after three of them the next would be
        // 16; the success does not reset it.
        Assert.Equal(16, app.mNextRequestRemoteParamsTime);
        Assert.False(app.CanAdsByRemote);
        // 2 << i gives 2, 4 and 8 seconds. The upper slack of 0.06 allows for one 0.05-second
        // frame, as a retry can fire only when a frame runs.
        for (int i = 0; i < 3; i++)
            Assert.InRange(retriedAt[i] - failedAt[i], (2 << i) - 0.01f, (2 << i) + 0.06f);
        // Each request must carry a different address; a repeated query would lower the distinct
        // count below four.
        Assert.Equal(4, mServer.Requests.Distinct().Count());
    }

    [Fact]
    public void Offline_TheRetriesOfBothServices_MakeNothingOnTheGameThread_OnceEachHasFailed()
    {
        // Replaces the test server's address with a closed port, so every attempt of both services
        // fails.
        AppSettings.Set(ServicesSettings.BaseUrlKey, "http://127.0.0.1:9");
        int failures = 0;
        var app = Start(a => a.onGetRemoteParamsFailed += () => failures++);
        var promo = app.GetComponent<CrossPromo.MoreGameManager>()!;
        // three rounds first: the reflection behind a call by name settles on its way of calling by the second
        Func<bool> failedThrice = () => failures == 3 && promo.mNextFetchDelay == 16;
        // Built before the measurement starts, so creating the delegate is not counted. It also
        // waits for the next retry to be scheduled, which brings that step into the measured
        // stretch.
        Func<bool> failedFourTimes = () => failures == 4 && promo.mNextFetchDelay == 32 && app.IsInvoking("RequestRemoteParams");
        FramesUntil(failedThrice, dt: 0.05f, timeoutSeconds: 30);

        // frames stepped here, as the helper's own timing makes a stopwatch
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The step limit ends the loop if the fourth failure never comes. Game time moves 0.05
        // seconds a step, so the 16-second wait takes about 320 steps, and the sleep gives the
        // connection attempt real time to fail.
        for (int i = 0; i < 20_000 && !failedFourTimes(); i++)
        {
            GameLoop.Step(0.05f);
            Thread.Sleep(1);
        }
        // Read before the assertions so that their own allocations stay out. The counter covers
        // the current thread only, so work on other threads is not measured.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(failedFourTimes());
        Assert.Equal(0, allocated);
        Assert.True(promo.IsInvoking("OnLaunch"));
        Assert.Equal(32, app.mNextRequestRemoteParamsTime);
    }

    [Fact]
    public void Download_TricklingOrOversizedAnswer_TakesTheFailurePath_AndRetries()
    {
        AppSettings.Set(ServicesSettings.RemoteParamsTimeoutKey, "1");
        AppSettings.Set(ServicesSettings.RemoteParamsMaxBytesKey, "1024");
        // The trickle keeps sending bytes for a minute, so the time limit has to cover the whole
        // answer and not just silence. The second body is 2010 bytes, over the 1024 limit, and the
        // third is accepted.
        mServer.Trickle().Answer(200, $"{{\"pad\":\"{new string('x', 2000)}\"}}").Answer(200, "{\"ads\":false}");
        using var log = Log.BeginCapture();
        var app = Start();
        FramesUntil(() => mEvents.Contains("completed"), timeoutSeconds: 30);

        Assert.Equal(["failed", "failed", "completed"], mEvents);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("limit of 1024 bytes"));
        // Two failures took the delay from 2 through 4 to 8, so both kinds of bad answer count
        // like any failed download.
        Assert.Equal(8, app.mNextRequestRemoteParamsTime);
        Assert.False(app.CanAdsByRemote);
    }

    [Fact]
    public void Download_FromTheLocalServicesServer_TakesItsDocument()
    {
        using var dev = new Slowfire.Tests.CrossPromo.DevServer();
        // Set before the facade starts, so the document it downloads already has ads off.
        dev.State.Ads = false;
        AppSettings.Set(ServicesSettings.BaseUrlKey, dev.Url);
        var app = Start();
        FramesUntil(() => mEvents.Count > 0, 0.1f);

        Assert.Equal(["completed"], mEvents);
        Assert.False(app.CanAdsByRemote);
        Assert.True(app.GetRemoteOriginalJsonData()!["ad_inter_levelEnd"].IsObject);
    }
}
