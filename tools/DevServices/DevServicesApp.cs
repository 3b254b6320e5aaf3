using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Slowfire.DevServices;

/// <summary>
/// The publisher's side on one machine: remote configuration, the cross-promotion API with its videos,
/// and the IP-geolocation answer, all on 127.0.0.1. Every request is recorded in <see cref="ServiceState"/>
/// and printed as one line.
/// </summary>
public static class DevServicesApp
{
    /// <exception cref="ArgumentException">bad command-line arguments.</exception>
    public static WebApplication Build(string[] args) => Build(DevServicesOptions.Parse(args));

    public static WebApplication Build(DevServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var state = LoadState(options);

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // our flags are not host configuration
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
            // a failed start is reported by the caller in one line
            .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton(state);

        var app = builder.Build();
        app.Use((ctx, next) => RecordAsync(ctx, next, state, options.Log));
        PlainDocuments.Map(app, state);
        CrossPromoApi.Map(app, state);
        return app;
    }

    /// <summary>The served state of an app made by <see cref="Build(DevServicesOptions)"/>.</summary>
    public static ServiceState State(WebApplication app) => app.Services.GetRequiredService<ServiceState>();

    /// <summary>The address the started app listens on, with the real port when it was asked for port 0.</summary>
    public static string BoundUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        return addresses?.Addresses.FirstOrDefault() ?? throw new InvalidOperationException("the app has not been started");
    }

    private static ServiceState LoadState(DevServicesOptions o)
    {
        string remotePath = o.RemoteConfigFile ?? Path.Combine(o.DataFolder, "remote-config.json");
        var document = JsonNode.Parse(File.ReadAllText(remotePath)) as JsonObject
            ?? throw new InvalidDataException($"{remotePath}: the remote configuration must be a JSON object");
        var catalog = Catalog.Load(o.CatalogFile ?? Path.Combine(o.DataFolder, "catalog.json"));
        var media = new MediaLibrary(o.MediaFolder ?? Path.Combine(o.DataFolder, "Media"));
        foreach (var creative in catalog.Sites.SelectMany(s => s.Creatives))
        {
            if (media.Get(creative.Video) is null)
                throw new InvalidDataException($"catalog names the video '{creative.Video}', which is not in the media folder");
        }
        var state = new ServiceState(document, catalog, media, o.CountryCode) { Ads = o.Ads, GameRun = o.GameRun };
        foreach (var (endpoint, fault, times) in o.Faults) state.SetFault(endpoint, fault, times);
        return state;
    }

    private static async Task RecordAsync(HttpContext ctx, RequestDelegate next, ServiceState state, TextWriter? log)
    {
        ctx.Request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8, leaveOpen: true))
            body = await reader.ReadToEndAsync(ctx.RequestAborted);
        ctx.Request.Body.Position = 0;
        try
        {
            await next(ctx);
        }
        finally
        {
            var request = new RecordedRequest(DateTime.UtcNow, ctx.Request.Method, ctx.Request.Path.Value ?? "",
                ctx.Request.QueryString.Value ?? "", body, ctx.Response.StatusCode);
            state.Record(request);
            if (log is not null)
            {
                string line = $"{request.ReceivedUtc:HH:mm:ss.fff} {request.Method} {request.Path}{request.Query} -> {request.Status}"
                    + (ctx.Items.ContainsKey(CutMarker) ? " (cut off half-way)" : ctx.RequestAborted.IsCancellationRequested ? " (connection closed)" : "")
                    + (body.Length > 0 ? " " + Redacted(body) : "");
                lock (log) log.WriteLine(line);
            }
        }
    }

    /// <summary>The body for the log: the API key replaced, long bodies shortened.</summary>
    internal static string Redacted(string body)
    {
        string shown;
        try
        {
            var node = JsonNode.Parse(body);
            RedactKeys(node);
            shown = node?.ToJsonString() ?? "null";
        }
        catch (JsonException)
        {
            shown = $"<{body.Length} chars, not JSON>";
        }
        return shown.Length > 400 ? shown[..400] + "…" : shown;
    }

    private static void RedactKeys(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    if (string.Equals(name, "apiKey", StringComparison.OrdinalIgnoreCase)) obj[name] = "***";
                    else RedactKeys(obj[name]);
                }
                break;
            case JsonArray arr:
                foreach (var item in arr) RedactKeys(item);
                break;
        }
    }

    /// <summary>Holds the request open until the client gives up or the server stops.</summary>
    internal static async Task HangAsync(HttpContext ctx)
    {
        var stopping = ctx.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var both = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        try
        {
            await Task.Delay(TimeSpan.FromMinutes(2), both.Token);
        }
        catch (OperationCanceledException)
        {
            // the client or the server ended the wait
        }
    }

    /// <summary>Set on a request whose answer was cut off on purpose.</summary>
    internal const string CutMarker = "devservices.cut";

    internal static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json; charset=utf-8");

    internal static IResult NotJson() => Results.Text("<html><body>502 Bad Gateway</body></html>", "text/html");
}
