/*
 * Checks that WebRequest keeps its body limit and timeout when a server misbehaves.
 * InitializeAsync points the engine runtime at a temporary directory and starts a local server
 * whose routes play the bad behaviours. The tests send a request, poll it to completion through
 * Finish, then examine its result, error and bytes and, for downloads, the target file. Two tests
 * also compare process-wide allocation before and after, so buffering a huge body would show even
 * if the request ended with the right error.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Slowfire.Engine;
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.IO;

/// <summary>
/// Hostile servers on a loopback port: an endless body, a body that trickles, a Content-Length that lies.
/// Each request must fail like a transport error while the process holds no more than its body limit.
/// </summary>
public sealed class WebRequestLimitsTests : IAsyncLifetime
{
    private const int Limit = 1 << 20;
    // A reader that never stops would otherwise take the test machine's memory.
    private const long ServerSafetyCap = 256L << 20;

    private TestHttpServer mServer = null!;
    /// <summary>
    /// Written by server threads, hence the Interlocked access. xUnit builds a new instance for
    /// each test case, so the count starts at zero every time.
    /// </summary>
    private long mEndlessBytesSent;
    private readonly TempDirectory mDir = new();

    public async Task InitializeAsync()
    {
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
        mServer = await TestHttpServer.StartAsync(app =>
        {
            app.MapGet("/endless", async (HttpContext c) =>
            {
                var chunk = new byte[64 * 1024];
                try
                {
                    // Stops at the cap or when the client hangs up. A client that enforces its
                    // limit ends this loop long before 256 MiB.
                    while (Interlocked.Read(ref mEndlessBytesSent) < ServerSafetyCap && !c.RequestAborted.IsCancellationRequested)
                    {
                        await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
                        Interlocked.Add(ref mEndlessBytesSent, chunk.Length);
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or IOException) { }
            });
            // Sends one byte a second for up to a minute. Data keeps arriving, so a timeout that
            // restarts on each byte would not fire; a limit on the whole request does. The flush
            // pushes each byte out instead of leaving it in a buffer.
            app.MapGet("/trickle", async (HttpContext c) =>
            {
                try
                {
                    for (int i = 0; i < 60; i++)
                    {
                        await c.Response.Body.WriteAsync("x"u8.ToArray(), c.RequestAborted);
                        await c.Response.Body.FlushAsync(c.RequestAborted);
                        await Task.Delay(1000, c.RequestAborted);
                    }
                }
                catch (OperationCanceledException) { }
            });
            app.MapGet("/claims-huge", async (HttpContext c) =>
            {
                // Far above the 1,048,576 byte limit, so the header alone is reason to refuse.
                c.Response.ContentLength = 2_000_000_000;
                await c.Response.Body.WriteAsync("short"u8.ToArray());
                c.Abort();
            });
            app.MapGet("/claims-more", async (HttpContext c) =>
            {
                // 1000 bytes is within the limit, so the header passes and the failure has to come
                // from the body ending after 5 bytes.
                c.Response.ContentLength = 1000;
                await c.Response.Body.WriteAsync("short"u8.ToArray());
                c.Abort();
            });
            app.MapGet("/exact", () => Results.Bytes(Pattern(Limit), "application/octet-stream"));
            app.MapGet("/video", () => Results.Bytes(Pattern(3 * Limit), "video/mp4"));
        });
    }

    public async Task DisposeAsync()
    {
        await mServer.DisposeAsync();
        mDir.Dispose();
    }

    /// <summary>
    /// The values repeat every 256 bytes, e.g. index 37 gives 259, stored as 3. Comparing against a
    /// fresh Pattern catches lost, reordered or altered bytes as well as a wrong length.
    /// </summary>
    private static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Twenty seconds is above the 15 s ceiling in the trickle test, so a somewhat late timeout
    /// fails on that range and not in the polling.
    /// </summary>
    private static WebRequest Finish(WebRequest request) => RequestWait.Finish(request, 20);

    [Fact]
    public void EndlessBody_FailsAtTheLimit_HoldingNoMoreThanTheLimit()
    {
        using var capture = Log.BeginCapture();
        // Counts allocations on all threads since the process started, freed memory included. The
        // difference must stay within 16 MiB, while reading the endless body up to the server's
        // cap would need 256 MiB.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        using var request = WebRequest.Get(mServer.BaseUrl + "/endless");
        request.maxBodyBytes = Limit;
        Finish(request.SendWebRequest());
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal($"Response body exceeds the limit of {Limit} bytes", request.error);
        Assert.Empty(request.bytes);
        Assert.Contains($"limit of {Limit} bytes", Assert.Single(capture.Messages(LogLevel.Warning)));
        // the server and the client together: a few buffers, nowhere near what the server would send
        Assert.InRange(allocated, 0, 16 * Limit);
    }

    [Theory]
    [InlineData("/claims-huge")] // refused on the header's word, with nothing allocated for it
    [InlineData("/claims-more")] // the connection ends before the claimed length
    public void LyingContentLength_FailsCleanly(string path)
    {
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        using var request = WebRequest.Get(mServer.BaseUrl + path);
        request.maxBodyBytes = Limit;
        Finish(request.SendWebRequest());

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.NotNull(request.error);
        Assert.Empty(request.bytes);
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, 16 * Limit);
    }

    [Fact]
    public void TricklingBody_EndsAtTheTimeout()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/trickle");
        request.timeout = 2;
        var watch = Stopwatch.StartNew();
        Finish(request.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout after 2 s", request.error);
        // The lower bound leaves 0.1 s for timer inaccuracy. The upper one is well below the 60 s
        // the route would take, so it proves that the timeout ended the request.
        Assert.InRange(watch.Elapsed.TotalSeconds, 1.9, 15);
    }

    [Fact]
    public void BodyOfExactlyTheLimit_Arrives()
    {
        using var request = WebRequest.Get(mServer.BaseUrl + "/exact");
        // The limit is inclusive: a body of 1,048,576 bytes passes, and only a longer one is
        // refused.
        request.maxBodyBytes = Limit;
        Finish(request.SendWebRequest());
        Assert.Null(request.error);
        Assert.Equal(Pattern(Limit), request.bytes);
    }

    [Fact]
    public void Download_StreamsTheBodyToItsFile()
    {
        string path = mDir.File("clip.mp4.download");
        using var request = WebRequest.Download(mServer.BaseUrl + "/video", path);
        request.maxBodyBytes = 4 * Limit;
        Finish(request.SendWebRequest());
        Assert.Null(request.error);
        // The body went to the file, so bytes stays empty even on success.
        Assert.Empty(request.bytes);
        Assert.Equal(Pattern(3 * Limit), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("/video")]
    [InlineData("/endless")]
    public void Download_OverTheLimit_FailsAndLeavesNoFile(string path)
    {
        string file = mDir.File("clip.mp4.download");
        using var request = WebRequest.Download(mServer.BaseUrl + path, file);
        // Both routes pass 2 MiB in different ways. "/video" announces its 3 MiB in
        // Content-Length, while "/endless" announces no length and is found out during the
        // transfer, when part of the file may already be written. Either way no file may remain.
        request.maxBodyBytes = 2 * Limit;
        Finish(request.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal($"Response body exceeds the limit of {2 * Limit} bytes", request.error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void LocalFile_KeepsTheLimit_AndDownloadsToItsFile()
    {
        string source = mDir.File("packaged.bin");
        File.WriteAllBytes(source, Pattern(3 * Limit));
        string url = new Uri(source).AbsoluteUri;

        using var tooBig = WebRequest.Get(url);
        tooBig.maxBodyBytes = Limit;
        Finish(tooBig.SendWebRequest());
        Assert.Equal($"Response body exceeds the limit of {Limit} bytes", tooBig.error);

        string copy = mDir.File("copy.bin");
        // No maxBodyBytes is set here, so the default has to admit at least 3 MiB.
        using var download = Finish(WebRequest.Download(url, copy).SendWebRequest());
        Assert.Null(download.error);
        Assert.Empty(download.bytes);
        Assert.Equal(Pattern(3 * Limit), File.ReadAllBytes(copy));
    }
}
