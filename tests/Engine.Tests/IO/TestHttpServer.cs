/*
 * Runs a real HTTP server inside the test process. StartAsync builds the app, lets the caller map
 * routes, starts listening and then reads back the address in use, so BaseUrl works as soon as the
 * caller holds an instance. Disposing stops the listener before it frees the app.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Slowfire.Engine.Tests.IO;

/// <summary>A Kestrel server on 127.0.0.1 with a free port, built from route handlers.</summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    private readonly WebApplication mApp;

    private TestHttpServer(WebApplication app, string baseUrl)
    {
        mApp = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's address without a trailing slash, e.g. http://127.0.0.1:41234.</summary>
    public string BaseUrl { get; }

    public static async Task<TestHttpServer> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        // Port 0 asks the system for a free port, so servers running side by side don't collide.
        // The real number exists only after the app has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        return new TestHttpServer(app, addresses.Addresses.Single().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await mApp.StopAsync();
        await mApp.DisposeAsync();
    }
}
