using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Net;
using static Slowfire.Platform.KdApplication;

namespace Slowfire.Game.Tests.App;

public class CountryCheckTests : ShellTest
{
    private static readonly string RemoteDocument = File.ReadAllText(Path.Combine(Application.dataPath, "Resources", "AdsControl", "Ads.json"));

    public static TheoryData<int, string, AdsType> Answers => new()
    {
        { 200, """{"countryCode":"cn"}""", AdsType.KD_BYTEDANCEUNION_ADS },
        { 200, """{"status":"success","countryCode":"CN"}""", AdsType.KD_BYTEDANCEUNION_ADS },
        { 200, """{"countryCode":"cn "}""", AdsType.KD_IRONSOURCE_ADS },
        { 200, """{"countryCode":"US"}""", AdsType.KD_IRONSOURCE_ADS },
        { 200, """{"countryCode":86}""", AdsType.KD_IRONSOURCE_ADS },
        { 200, """{"country":"cn"}""", AdsType.KD_IRONSOURCE_ADS },
        { 200, """["cn"]""", AdsType.KD_IRONSOURCE_ADS },
        { 200, "<html>cn</html>", AdsType.KD_IRONSOURCE_ADS },
        { 500, """{"countryCode":"cn"}""", AdsType.KD_IRONSOURCE_ADS },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void RemoteParamsArrive_CountryAnswerPicksTheNetworkOnce_WithoutLogging(int status, string body, AdsType expected)
    {
        using var server = new ServicesServer(RemoteDocument, status, body);
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        var app = QuietApp();
        using var log = Log.BeginCapture();

        FramesUntil(() => app.Networks.Count > 0);
        Frames(10);

        Assert.Equal([expected], app.Networks);
        Assert.Equal(1, server.GeoRequests);
        Assert.Equal("", server.QueryString);
        Assert.True(GameManager.getInstance().RemoteParamsIsRefresh);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void GeolocationHostRefusingTheConnection_GivesTheDefaultNetwork()
    {
        using var server = new ServicesServer(RemoteDocument, 200, """{"countryCode":"cn"}""");
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        AppSettings.Set(GameApplication.GeoUrlSetting, "http://127.0.0.1:9/");
        var app = QuietApp();

        FramesUntil(() => app.Networks.Count > 0);

        Assert.Equal([AdsType.KD_IRONSOURCE_ADS], app.Networks);
        Assert.Equal(0, server.GeoRequests);
    }

    [Fact]
    public void RemoteDocumentWithoutGameController_IsDroppedAsMalformed_AndNoNetworkIsChosen()
    {
        using var server = new ServicesServer("""{ "ads": true, "Banner": { "state": 1, "open_level": 1 } }""", 200, """{"countryCode":"cn"}""");
        AppSettings.Set(ServicesSettings.BaseUrlKey, server.Url);
        var app = QuietApp();
        bool failed = false;
        app.onGetRemoteParamsError += () => failed = true;

        FramesUntil(() => failed);
        Frames(10);

        Assert.Empty(app.Networks);
        Assert.Equal(0, server.GeoRequests);
        Assert.Null(app.GetRemoteOriginalJsonData());
        Assert.True(GameManager.getInstance().mAdsJson!.ContainsKey("ads"));
    }
}
