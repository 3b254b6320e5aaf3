/*
 * Gives the remote-parameter tests a real HTTP endpoint whose answers they script in advance.
 * Tests queue answers with Answer or Trickle, and the handler takes one per request and repeats
 * the last when the queue is empty. Requests records what was asked for, so tests can check
 * addresses and counts.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Slowfire.Game.Tests.Platform;

/// <summary>A Kestrel server on 127.0.0.1 serving /RemoteConfiguration/{file}: a queue of answers, then the last one again.</summary>
internal sealed class RemoteConfigServer : IDisposable
{
    private readonly WebApplication mApp;
    /// <summary>
    /// Concurrent because the test thread adds answers while request handlers on server threads
    /// take them.
    /// </summary>
    private readonly ConcurrentQueue<(int Status, string Body)> mAnswers = new();
    /// <summary>
    /// Served if a request comes before any answer was queued: an empty but valid document.
    /// </summary>
    private (int Status, string Body) mLast = (200, "{}");

    public RemoteConfigServer()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read back from the server below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        mApp = builder.Build();
        mApp.MapGet("/RemoteConfiguration/{file}", async (HttpContext ctx) =>
        {
            // Recorded before answering, so a request the client gives up on still counts.
            Requests.Enqueue(ctx.Request.Path + ctx.Request.QueryString);
            if (mAnswers.TryDequeue(out var a)) mLast = a;
            if (mLast.Status == TrickleStatus) await TrickleAsync(ctx);
            else await Results.Text(mLast.Body, "application/json", statusCode: mLast.Status).ExecuteAsync(ctx);
        });
        mApp.StartAsync().GetAwaiter().GetResult();
        Url = mApp.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/');
    }

    public string Url { get; }

    /// <summary>Path and query of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public RemoteConfigServer Answer(int status, string body)
    {
        mAnswers.Enqueue((status, body));
        return this;
    }

    /// <summary>An answer that sends one byte a second for a minute.</summary>
    public RemoteConfigServer Trickle() => Answer(TrickleStatus, "");

    /// <summary>
    /// Not a valid HTTP status, so it cannot clash with a scripted answer.
    /// </summary>
    private const int TrickleStatus = -1;

    private static async Task TrickleAsync(HttpContext ctx)
    {
        // When the client gives up, RequestAborted cancels the pending write or delay, and the
        // catch ends the handler quietly.
        try
        {
            for (int i = 0; i < 60; i++)
            {
                await ctx.Response.Body.WriteAsync("{"u8.ToArray(), ctx.RequestAborted);
                // Without the flush, bytes could wait in a buffer and the client would not see a
                // slow but living answer.
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(1000, ctx.RequestAborted);
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        mApp.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)mApp).Dispose();
    }
}
