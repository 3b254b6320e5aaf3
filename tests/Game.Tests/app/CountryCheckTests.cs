/*
 * Starts the application against a local DevServer and checks which ad network the country answer
 * leads to. The server address has to be in AppSettings before QuietApp creates the application.
 * Frames are then pumped until a network is recorded or the error event fires, and the server's
 * request list shows whether the country was asked for.
 */
using System.Text.Json.Nodes;
using Slowfire.App;
using Slowfire.DevServices;
using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Tests.CrossPromo;
using static Slowfire.Platform.KdApplication;

namespace Slowfire.Game.Tests.App;

public class CountryCheckTests : ShellTest
{
    /// <summary>
    /// An intact "cn" in either letter case selects KD_BYTEDANCEUNION_ADS. "cn " with a trailing
    /// space does not, so the answer is compared untrimmed. With a fault, even "cn" ends at the
    /// default network.
    /// </summary>
    public static TheoryData<string, Fault, AdsType> Answers => new()
    {
        { "cn", Fault.None, AdsType.KD_BYTEDANCEUNION_ADS },
        { "CN", Fault.None, AdsType.KD_BYTEDANCEUNION_ADS },
        { "cn ", Fault.None, AdsType.KD_IRONSOURCE_ADS },
        { "US", Fault.None, AdsType.KD_IRONSOURCE_ADS },
        { "cn", Fault.MissingMember, AdsType.KD_IRONSOURCE_ADS },
        { "cn", Fault.Malformed, AdsType.KD_IRONSOURCE_ADS },
        { "cn", Fault.ServerError, AdsType.KD_IRONSOURCE_ADS },
        { "cn", Fault.Refuse, AdsType.KD_IRONSOURCE_ADS },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void RemoteParamsArrive_CountryAnswerPicksTheNetworkOnce_WithoutLogging(string country, Fault fault, AdsType expected)
    {
        using var server = new DevServer(o => o.CountryCode = country);
        // The fault is set on the geolocation endpoint alone, so the remote parameters still
        // arrive and trigger the check.
        if (fault != Fault.None) server.State.SetFault(Endpoints.Geo, fault);
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        var app = QuietApp();
        using var log = Log.BeginCapture();

        FramesUntil(() => app.Networks.Count > 0);
        // Ten more frames give a second choice or a repeated request time to show up before the
        // single-entry assertions.
        Frames(10);

        Assert.Equal([expected], app.Networks);
        var geo = Assert.Single(server.State.RequestsTo("/json/"));
        Assert.Equal(("GET", ""), (geo.Method, geo.Query));
        Assert.True(GameManager.getInstance().RemoteParamsIsRefresh);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void GeolocationHostRefusingTheConnection_GivesTheDefaultNetwork()
    {
        using var server = new DevServer(o => o.CountryCode = "cn");
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        // This setting takes precedence over the base URL for the country request, so the server
        // that would answer "cn" is not asked.
        AppSettings.Set(GameApplication.GeoUrlSetting, "http://127.0.0.1:9/");
        var app = QuietApp();

        FramesUntil(() => app.Networks.Count > 0);

        Assert.Equal([AdsType.KD_IRONSOURCE_ADS], app.Networks);
        Assert.Empty(server.State.RequestsTo("/json/"));
    }

    [Fact]
    public void RemoteDocumentWithoutGameController_IsDroppedAsMalformed_AndNoNetworkIsChosen()
    {
        using var server = new DevServer(o => o.CountryCode = "cn");
        // Valid JSON, but without the game controller section, which is enough to reject the whole
        // document. The country request depends on accepted parameters, so it is not sent either.
        server.State.RemoteDocument = new JsonObject { ["ads"] = true, ["Banner"] = new JsonObject { ["state"] = 1, ["open_level"] = 1 } };
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        var app = QuietApp();
        bool failed = false;
        app.onGetRemoteParamsError += () => failed = true;

        FramesUntil(() => failed);
        Frames(10);

        Assert.Empty(app.Networks);
        Assert.Empty(server.State.RequestsTo("/json/"));
        Assert.Null(app.GetRemoteOriginalJsonData());
        // mAdsJson has an "ads" key here although the original remote document reads back as null,
        // so one cannot stand in for the other.
        Assert.True(GameManager.getInstance().mAdsJson!.ContainsKey("ads"));
    }
}
