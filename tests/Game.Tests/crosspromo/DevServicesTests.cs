using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Slowfire.DevServices;

namespace Slowfire.Tests.CrossPromo;

public class DevServicesTests
{
    private static readonly HttpClient sClient = new() { Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<JsonNode> GetJson(string url) => JsonNode.Parse(await sClient.GetStringAsync(url))!;

    private static Task<HttpResponseMessage> Post(string url, string json) =>
        sClient.PostAsync(url, new StringContent(json, Encoding.UTF8, "application/json"));

    private static async Task<JsonNode> PostJson(string url, string json) =>
        JsonNode.Parse(await (await Post(url, json)).Content.ReadAsStringAsync())!;

    [Fact]
    public async Task DevServices_ServesEveryDocument_OnAFreeLoopbackPort()
    {
        using var server = new DevServer(o => o.CountryCode = "CN");
        Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*$", server.Url);

        var config = await GetJson(server.Url + "/RemoteConfiguration/com.example.game.config?12/22/2026 18:50:00");
        Assert.True((bool)config["ads"]!);
        Assert.True((bool)config["game_run"]!);
        Assert.NotNull(config["ad_inter_levelEnd"]!["interval"]);
        Assert.False((bool)(await GetJson(server.Url + "/RemoteConfiguration/x.config?ads=false"))["ads"]!);
        Assert.Equal("CN", (string)(await GetJson(server.Url + "/json/"))["countryCode"]!);

        var launch = await PostJson(server.Url + "/api/sdk/v3/appLaunch", """{"firstGame":true,"info":{}}""");
        Assert.Equal(0, (int)launch["code"]!);
        Assert.Equal(["home", "level_end", "pause"], launch["data"]!.AsArray().Select(n => (string)n!));

        var material = (await PostJson(server.Url + "/api/sdk/v3/adList", """{"site":"home","info":{}}"""))["data"]!["material"]!;
        byte[] video = await sClient.GetByteArrayAsync((string)material["videoUrl"]!);
        Assert.InRange(video.Length, 1000, 300_000);
        Assert.Equal((string)material["videoHash"]!, Convert.ToHexStringLower(MD5.HashData(video)));
        Assert.StartsWith(server.Url + "/store/", (string)material["url"]!);

        var unknownSite = await PostJson(server.Url + "/api/sdk/v3/adList", """{"site":"nowhere","info":{}}""");
        Assert.NotEqual(0, (int)unknownSite["code"]!);
    }

    [Theory]
    [InlineData(Fault.Refuse, HttpStatusCode.OK, "\"code\":1")]
    [InlineData(Fault.Malformed, HttpStatusCode.OK, "<html>")]
    [InlineData(Fault.MissingMember, HttpStatusCode.OK, "{\"msg\":\"ok\"}")]
    [InlineData(Fault.ServerError, HttpStatusCode.InternalServerError, "")]
    public async Task DevServices_ShowsACountedFault_ThenAnswersNormally(Fault fault, HttpStatusCode status, string bodyPart)
    {
        using var server = new DevServer();
        server.State.SetFault(Endpoints.AppLaunch, fault, times: 1);
        var first = await Post(server.Url + "/api/sdk/v3/appLaunch", """{"info":{}}""");
        Assert.Equal(status, first.StatusCode);
        Assert.Contains(bodyPart, await first.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)(await PostJson(server.Url + "/api/sdk/v3/appLaunch", """{"info":{}}"""))["code"]!);
    }

    [Fact]
    public async Task DevServices_CutDownload_DropsTheConnectionBeforeTheWholeFile()
    {
        using var server = new DevServer(o => o.Faults.Add((Endpoints.Media, Fault.Cut, 1)));
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => sClient.GetByteArrayAsync(server.Url + "/media/lantern-drift.mp4"));
        Assert.NotEmpty(await sClient.GetByteArrayAsync(server.Url + "/media/lantern-drift.mp4"));
        Assert.Equal(HttpStatusCode.NotFound, (await sClient.GetAsync(server.Url + "/media/..%2Fcatalog.json")).StatusCode);
        Assert.Contains("(cut off half-way)", server.LogWriter.ToString());
    }

    [Fact]
    public async Task DevServices_LogsEveryRequest_WithTheApiKeyMasked()
    {
        using var server = new DevServer();
        await Post(server.Url + "/api/sdk/v3/display", """{"siteId":1,"adId":2,"info":{"apiKey":"Secret123"}}""");
        await sClient.GetStringAsync(server.Url + "/json/");

        string log = server.LogWriter.ToString();
        Assert.Contains("POST /api/sdk/v3/display -> 200", log);
        Assert.Contains("GET /json/ -> 200", log);
        Assert.DoesNotContain("Secret123", log);
        Assert.Contains("Secret123", server.State.RequestsTo("/display").Single().Body);
    }

    [Theory]
    [InlineData("--port", "x")]
    [InlineData("--fault", "adList")]
    [InlineData("--fault", "nowhere=refuse")]
    [InlineData("--ads", "maybe")]
    [InlineData("--colour", "red")]
    public void DevServicesOptions_RejectsBadArguments(string flag, string value)
    {
        Assert.Throws<ArgumentException>(() => DevServicesOptions.Parse([flag, value]));
    }
}
