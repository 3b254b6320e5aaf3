/*
 * Runs a local web server from construction to Dispose, so code under test can make real HTTP
 * requests and get fixed answers. A test passes in the answers, points its code at Url, and
 * afterwards reads GeoRequests and QueryString to see what was asked.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Slowfire.Game.Tests.App;

/// <summary>A Kestrel server on 127.0.0.1:0 answering the remote parameters and the geolocation request with set answers.</summary>
internal sealed class ServicesServer : IDisposable
{
    private readonly WebApplication mApp;
    private int mGeoRequests;

    public ServicesServer(string remoteDocument, int geoStatus, string geoBody)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        mApp = builder.Build();
        mApp.MapGet("/RemoteConfiguration/{file}", () => Results.Text(remoteDocument, "application/json"));
        mApp.MapGet("/json/", (HttpContext ctx) =>
        {
            // Requests are handled on server threads while the test thread reads the count, hence
            // the atomic increment here and the volatile read in GeoRequests.
            Interlocked.Increment(ref mGeoRequests);
            QueryString = ctx.Request.QueryString.Value ?? "";
            return Results.Text(geoBody, "application/json", statusCode: geoStatus);
        });
        mApp.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, so the real address exists only after
        // StartAsync has bound it.
        Url = mApp.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/');
    }

    public string Url { get; }

    public int GeoRequests => Volatile.Read(ref mGeoRequests);

    public string QueryString { get; private set; } = "";

    public void Dispose()
    {
        mApp.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)mApp).Dispose();
    }
}
