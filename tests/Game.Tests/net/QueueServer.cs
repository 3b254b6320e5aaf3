/*
 * Runs a small Kestrel host inside the test process and keeps books on the requests it gets. Each
 * handler reads the body, records the arrival under the lock, waits for Delay outside it, and then
 * answers. Handlers run on pool threads while the test reads the counters, so both sides go
 * through mLock. The constructor returns once the host is listening, and Dispose stops it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Slowfire.Tests.Net;

/// <summary>
/// A real HTTP peer on 127.0.0.1 for the session queue: POST /q/{name} answers {"echo": name, "body": …}
/// after <see cref="Delay"/>, and counts how many requests it holds at once.
/// </summary>
internal sealed class QueueServer : IDisposable
{
    private readonly WebApplication mApp;
    private readonly object mLock = new();
    private readonly List<string> mArrivals = [];
    private readonly Dictionary<string, string> mHeaders = [];
    private int mInFlight;
    private int mMaxInFlight;
    private int mFinished;

    public QueueServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is why Url can be read only after the
        // start.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        mApp = builder.Build();
        mApp.MapPost("/q/{name}", async (HttpContext ctx, string name) =>
        {
            string body = await new StreamReader(ctx.Request.Body).ReadToEndAsync();
            lock (mLock)
            {
                mArrivals.Add(name);
                mHeaders[name] = ctx.Request.Headers["X-Game"].ToString();
                // Raised and compared under one lock, so two requests arriving together cannot
                // miss each other in the maximum.
                mMaxInFlight = Math.Max(mMaxInFlight, ++mInFlight);
            }
            try
            {
                // Waiting outside the lock lets other requests in, without which an overlap could
                // never be counted.
                await Task.Delay(Delay);
            }
            finally
            {
                lock (mLock) { mInFlight--; mFinished++; }
            }
            // The body goes in unquoted and so must itself be JSON: {"name":"a"} gives
            // {"echo":"a","body":{"name":"a"}}, and an empty one becomes null.
            return Results.Text($$"""{"echo":"{{name}}","body":{{(body.Length == 0 ? "null" : body)}}}""", "application/json");
        });
        mApp.StartAsync().GetAwaiter().GetResult();
        Url = mApp.Urls.First();
    }

    public string Url { get; }

    public TimeSpan Delay { get; set; } = TimeSpan.FromMilliseconds(80);

    /// <summary>
    /// Returns a copy, so a caller can walk it while handlers go on adding.
    /// </summary>
    public IReadOnlyList<string> Arrivals { get { lock (mLock) return mArrivals.ToList(); } }

    public string HeaderOf(string name) { lock (mLock) return mHeaders.GetValueOrDefault(name, ""); }

    public int MaxInFlight { get { lock (mLock) return mMaxInFlight; } }

    public int Finished { get { lock (mLock) return mFinished; } }

    public void Dispose()
    {
        // Open requests get at most five seconds to finish, so a stuck one cannot hang the test
        // run.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        mApp.StopAsync(cap.Token).GetAwaiter().GetResult();
        ((IDisposable)mApp).Dispose();
    }
}
