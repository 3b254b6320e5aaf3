/*
 * Answers the four cross-promotion routes from the shared ServiceState. Map ties each route to an
 * Answer method, and Handle runs around them all: it takes any fault set for the endpoint, then
 * parses and checks the body, and only then asks for the answer. Refusals such as 400 and 404
 * travel as "code" inside an ordinary JSON reply, not as the HTTP status.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slowfire.DevServices;

/// <summary>
/// The cross-promotion API: POST with a JSON body, answered with {"code", "msg", "data"}; "code" 0 is success.
/// </summary>
internal static class CrossPromoApi
{
    public static void Map(WebApplication app, ServiceState state)
    {
        app.MapPost(Endpoints.ApiPrefix + "appLaunch", Route(state, Endpoints.AppLaunch, AppLaunch));
        app.MapPost(Endpoints.ApiPrefix + "adList", Route(state, Endpoints.AdList, AdList));
        app.MapPost(Endpoints.ApiPrefix + "click", Route(state, Endpoints.Click, Track));
        app.MapPost(Endpoints.ApiPrefix + "display", Route(state, Endpoints.Display, Track));
    }

    // a handler typed as a Delegate, so its IResult is written to the response
    private static Delegate Route(ServiceState state, string endpoint, Answer answer) =>
        (Func<HttpContext, Task<IResult>>)(ctx => Handle(ctx, state, endpoint, answer));

    /// <summary>
    /// Called only with a body that holds an "info" object; baseUrl has no slash at its end.
    /// </summary>
    private delegate JsonObject Answer(JsonObject body, ServiceState state, string baseUrl);

    private static async Task<IResult> Handle(HttpContext ctx, ServiceState state, string endpoint, Answer answer)
    {
        // Taken before the body is read, so a fault also strikes a request that would have been
        // refused. Without one, control falls through to the normal answer.
        switch (state.TakeFault(endpoint))
        {
            case Fault.Refuse: return DevServicesApp.Json(Reply(1, $"{endpoint} refused", null));
            case Fault.Malformed: return DevServicesApp.NotJson();
            case Fault.ServerError or Fault.Cut: return Results.StatusCode(500);
            case Fault.Hang: await DevServicesApp.HangAsync(ctx); return Results.Empty;
            // Valid JSON that lacks both "code" and "data", to try the client's handling of an
            // incomplete reply.
            case Fault.MissingMember: return DevServicesApp.Json(new JsonObject { ["msg"] = "ok" });
        }
        JsonObject? body;
        try
        {
            // RecordAsync has already read the body and rewound it, so it can be read again here.
            // Valid JSON of another kind, such as an array, turns into null through the cast.
            body = await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject;
        }
        catch (JsonException)
        {
            body = null;
        }
        if (body is null) return DevServicesApp.Json(Reply(400, "the body must be a JSON object", null));
        if (body["info"] is not JsonObject) return DevServicesApp.Json(Reply(400, "missing info", null));
        // Built from the request itself, so links lead back to the host and port the client used.
        return DevServicesApp.Json(answer(body, state, $"{ctx.Request.Scheme}://{ctx.Request.Host}"));
    }

    private static JsonObject AppLaunch(JsonObject body, ServiceState state, string baseUrl)
    {
        // LaunchSites, when set, replaces the catalog's names; an empty list yields an empty
        // array.
        var sites = state.LaunchSites ?? state.Catalog.Sites.Select(s => s.Name).ToList();
        return Reply(0, "ok", new JsonArray(sites.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()));
    }

    private static JsonObject AdList(JsonObject body, ServiceState state, string baseUrl)
    {
        // A missing site or one that is not text becomes null and ends in the 404 reply below.
        string? siteName = body["site"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        var site = siteName is null ? null : state.Catalog.FindSite(siteName);
        if (site is null) return Reply(404, $"no creative for site '{siteName}'", null);

        var creative = state.NextCreative(site);
        // Escaping keeps the file name one path segment: "a b.mp4" becomes "a%20b.mp4".
        string videoUrl = creative.VideoUrl ?? $"{baseUrl}/media/{Uri.EscapeDataString(creative.Video)}";
        string link = creative.Url.StartsWith('/') ? baseUrl + creative.Url : creative.Url;
        // ids go out as text and as numbers, as the live service mixes them
        return Reply(0, "ok", new JsonObject
        {
            ["siteId"] = site.SiteId,
            ["adsetId"] = creative.AdsetId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["frequencyDuration"] = creative.FrequencyDuration,
            ["frequencyLimit"] = creative.FrequencyLimit,
            ["material"] = new JsonObject
            {
                ["adId"] = creative.AdId,
                ["videoUrl"] = videoUrl,
                ["videoHash"] = creative.VideoHash ?? state.Media.Hash(creative.Video),
                ["url"] = link,
                ["title"] = creative.Title,
                ["description"] = creative.Description,
            },
        });
    }

    private static JsonObject Track(JsonObject body, ServiceState state, string baseUrl)
    {
        // Numbers and text both pass, while a missing id, null, an object or an array fails. The
        // values are not checked against the catalog.
        bool complete = body["siteId"] is JsonValue && body["adId"] is JsonValue;
        return complete ? Reply(0, "ok", null) : Reply(400, "siteId and adId are required", null);
    }

    /// <summary>
    /// Null data is still written, as "data": null, so the member is there in refusals too.
    /// </summary>
    private static JsonObject Reply(int code, string msg, JsonNode? data) =>
        new() { ["code"] = code, ["msg"] = msg, ["data"] = data };
}
