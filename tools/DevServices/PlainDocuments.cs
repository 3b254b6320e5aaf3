/*
 * Answers the server's GET routes from the shared ServiceState, which is read anew on each request
 * so that changes made while the server runs show up at once. Map binds each route to one handler.
 * The configuration, geolocation and media handlers first ask TakeFault whether to misbehave, and
 * build the normal answer only when it returns None. The first two return a result object for the
 * framework to write, while MediaFile writes to the response itself because it must be able to
 * stop halfway. Store pages and the index take no faults.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Slowfire.DevServices;

/// <summary>The GET endpoints: remote configuration, geolocation, media files, store pages and an index.</summary>
internal static class PlainDocuments
{
    private const string ConfigSuffix = ".config";

    public static void Map(WebApplication app, ServiceState state)
    {
        app.MapGet("/", () => Results.Text(Index(state), "text/plain; charset=utf-8"));
        app.MapGet("/RemoteConfiguration/{file}", (HttpContext ctx, string file) => RemoteConfig(ctx, file, state));
        // Without the cast this lambda would also fit RequestDelegate, whose returned value is
        // ignored, and the IResult would never be written to the response.
        app.MapGet("/json/", (Func<HttpContext, Task<IResult>>)(ctx => Geolocation(ctx, state)));
        app.MapGet("/media/{name}", (HttpContext ctx, string name) => MediaFile(ctx, name, state));
        app.MapGet("/store/{game}", (string game) => StorePage(game, state));
    }

    /// <summary>
    /// The document for any package. Query members "ads" and "game_run" (true/false) override the switches
    /// for that one request; the game's own query (a bare date text) has no members and changes nothing.
    /// </summary>
    private static async Task<IResult> RemoteConfig(HttpContext ctx, string file, ServiceState state)
    {
        // The name must have something before the suffix. This is tested before TakeFault, so a
        // request with a wrong name does not use up a counted fault.
        if (!file.EndsWith(ConfigSuffix, StringComparison.Ordinal) || file.Length == ConfigSuffix.Length)
            return Results.NotFound();
        switch (state.TakeFault(Endpoints.Config))
        {
            case Fault.MissingMember: return DevServicesApp.Json(new JsonObject());
            case Fault.Refuse: return Results.NotFound();
            case Fault.Malformed: return DevServicesApp.NotJson();
            case Fault.ServerError or Fault.Cut: return Results.StatusCode(500);
            case Fault.Hang: await DevServicesApp.HangAsync(ctx); return Results.Empty;
        }
        // The getter hands out a deep copy, so the overrides below last for this request only.
        var document = state.RemoteDocument;
        Apply(document, "ads", state.Ads, ctx.Request.Query["ads"]);
        Apply(document, "game_run", state.GameRun, ctx.Request.Query["game_run"]);
        return DevServicesApp.Json(document);
    }

    private static void Apply(JsonObject document, string member, bool? setting, string? query)
    {
        // The order is query, then setting, then the document's own value: with Ads true,
        // "?ads=false" serves false. An absent or unreadable query value fails the parse and falls
        // back to the setting, and a null setting leaves the member untouched.
        if (bool.TryParse(query, out bool fromQuery)) document[member] = fromQuery;
        else if (setting is bool b) document[member] = b;
    }

    private static async Task<IResult> Geolocation(HttpContext ctx, ServiceState state)
    {
        switch (state.TakeFault(Endpoints.Geo))
        {
            // A refusal here is HTTP's "too many requests" status, unlike the 404 that the
            // configuration and media handlers give.
            case Fault.Refuse: return Results.StatusCode(429);
            case Fault.Malformed: return DevServicesApp.NotJson();
            case Fault.ServerError or Fault.Cut: return Results.StatusCode(500);
            case Fault.Hang: await DevServicesApp.HangAsync(ctx); return Results.Empty;
            case Fault.MissingMember:
                return DevServicesApp.Json(new JsonObject { ["status"] = "fail", ["message"] = "reserved range" });
        }
        // Read once, so the country name and the code in one answer agree even if the setting
        // changes meanwhile.
        string code = state.CountryCode;
        return DevServicesApp.Json(new JsonObject
        {
            ["status"] = "success",
            ["country"] = code.ToUpperInvariant() == "CN" ? "China" : "Testland",
            ["countryCode"] = code,
            ["query"] = ctx.Connection.RemoteIpAddress?.ToString() ?? "127.0.0.1",
        });
    }

    private static async Task MediaFile(HttpContext ctx, string name, ServiceState state)
    {
        // An unknown name gets its 404 before TakeFault is called and so leaves a counted fault
        // for a request that names a real file.
        var bytes = state.Media.Get(name);
        if (bytes is null)
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        switch (state.TakeFault(Endpoints.Media))
        {
            case Fault.Hang:
                await DevServicesApp.HangAsync(ctx);
                return;
            case Fault.Refuse:
                ctx.Response.StatusCode = 404;
                return;
            // The two JSON faults have no meaning for a video, so they are answered as a server
            // error.
            case Fault.ServerError or Fault.Malformed or Fault.MissingMember:
                ctx.Response.StatusCode = 500;
                return;
            case Fault.Cut:
                // promise the whole file, send half, drop the connection
                ctx.Response.ContentType = "video/mp4";
                // The full length is announced so that the client can tell the body is short: of
                // 1001 bytes it receives at most 500.
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                // Pushes the half out before the abort, which could otherwise discard what is
                // still buffered.
                await ctx.Response.Body.FlushAsync();
                ctx.Items[DevServicesApp.CutMarker] = true;
                ctx.Abort();
                return;
        }
        ctx.Response.ContentType = "video/mp4";
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes);
    }

    private static IResult StorePage(string game, ServiceState state)
    {
        // The "/store/" in front makes the whole last segment match: "run" does not find a Url
        // ending in "/store/superrun". If several creatives match, the first in catalog order
        // wins.
        var creative = state.Catalog.Sites.SelectMany(s => s.Creatives)
            .FirstOrDefault(c => c.Url.EndsWith("/store/" + game, StringComparison.Ordinal));
        if (creative is null) return Results.NotFound();
        // Catalog text may hold characters such as '<' or '&', which would otherwise be read as
        // markup.
        string title = WebUtility.HtmlEncode(creative.Title);
        string html = $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{title}</title></head>"
            + $"<body><h1>{title}</h1><p>{WebUtility.HtmlEncode(creative.Description)}</p></body></html>";
        return Results.Text(html, "text/html; charset=utf-8");
    }

    private static string Index(ServiceState state) =>
        "Slowfire DevServices\n"
        + "GET  /RemoteConfiguration/{package}.config   remote parameters (?ads=false&game_run=false)\n"
        + "GET  /json/                                  geolocation, countryCode " + state.CountryCode + "\n"
        + "POST " + Endpoints.ApiPrefix + "appLaunch | adList | click | display\n"
        + "GET  /media/{file}.mp4                       videos: " + string.Join(", ", state.Media.Names) + "\n"
        + "sites: " + string.Join(", ", state.Catalog.Sites.Select(s => s.Name)) + "\n";
}
