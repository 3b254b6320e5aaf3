using Slowfire.CrossPromo;
using Slowfire.DevServices;
using Slowfire.Engine;

namespace Slowfire.Tests.CrossPromo;

public class MoreGameManagerTests : CrossPromoTest
{
    private static readonly string[] sInfoMembers =
        ["advertisingId", "os", "osVersion", "apiKey", "bundleId", "appVersion", "channel", "language", "model", "userId", "wifi"];

    [Fact]
    public void Launch_FirstSendsFirstGameTrueAndStoresTheFlag_LaterLaunchSendsFalse()
    {
        var first = Launched(expectedSlots: 3);
        Assert.Equal(1, Prefs.GetInt("mg_firstGame", 0));
        Assert.Contains("MoreGame 位获取完毕！", Logs.Messages(LogLevel.Info));
        string userId = Prefs.GetString("mg_UserId", "");
        Assert.Matches(@"^\d+-\d+$", userId);

        var body = Body(Server.State.RequestsTo("/api/sdk/v3/appLaunch").Single());
        Assert.Equal(["firstGame", "info"], MemberNames(body));
        Assert.True(body.GetProperty("firstGame").GetBoolean());
        var info = body.GetProperty("info");
        Assert.Equal(sInfoMembers, MemberNames(info));
        Assert.Equal("Android OS", info.GetProperty("os").GetString());
        Assert.Equal(ApiKey, info.GetProperty("apiKey").GetString());
        Assert.Equal("desktop", info.GetProperty("channel").GetString());
        Assert.Equal(userId, info.GetProperty("userId").GetString());
        Assert.Contains(info.GetProperty("wifi").ValueKind, new[] { System.Text.Json.JsonValueKind.True, System.Text.Json.JsonValueKind.False });

        EngineObject.DestroyImmediate(first.gameObject);
        var later = Launched(expectedSlots: 3);
        var laterBody = Body(Server.State.RequestsTo("/api/sdk/v3/appLaunch")[1]);
        Assert.False(laterBody.GetProperty("firstGame").GetBoolean());
        Assert.Equal(userId, later.mUserId);
    }

    [Theory]
    [InlineData(Fault.Refuse, "moregame 拉取失败:appLaunch refused")]
    [InlineData(Fault.Malformed, null)]
    [InlineData(Fault.MissingMember, null)]
    public void Launch_RefusedOrUnreadable_LeavesNoSlotsNoRetryAndFirstGameStillTrue(Fault fault, string? expectedLog)
    {
        Server.State.SetFault(Endpoints.AppLaunch, fault, times: 1);
        var manager = NewManager();
        manager.Setup(ApiKey, "desktop");
        FramesUntil(() => Logs.Messages(LogLevel.Error).Any());

        if (expectedLog != null) Assert.Contains(expectedLog, Logs.Messages(LogLevel.Error));
        Assert.Empty(manager.mGroups);
        Assert.False(manager.IsInvoking("OnLaunch"));
        Assert.Equal(0, Prefs.GetInt("mg_firstGame", 0));

        EngineObject.DestroyImmediate(manager.gameObject);
        Launched(expectedSlots: 3);
        Assert.True(Body(Server.State.RequestsTo("/api/sdk/v3/appLaunch")[1]).GetProperty("firstGame").GetBoolean());
    }

    [Fact]
    public void Launch_DuplicateSiteNames_GiveOneSlotEach()
    {
        Server.State.LaunchSites = ["home", "pause", "home", "pause", "home"];
        var manager = Launched(expectedSlots: 2);
        GameLoop.Step(1f / 60f);

        Assert.Equal(["home", "pause"], manager.mGroups.Keys);
        Assert.Equal(2, manager.gameObject.GetComponents<MoreGameGroup>().Length);
        Assert.False(manager.IsReady("level_end"));
    }

    [Fact]
    public void Launch_TransportErrors_RetryAfter2Then4Then8Seconds()
    {
        Server.State.SetFault(Endpoints.AppLaunch, Fault.ServerError, times: 3);
        var manager = NewManager();
        manager.Setup(ApiKey, "desktop");

        foreach (float expected in new[] { 2f, 4f, 8f })
        {
            // frames of zero length while the request is out, so game time stands still until it fails
            FramesUntil(() => manager.IsInvoking("OnLaunch"), dt: 0f);
            float failedAt = Time.time;
            Advance(expected - 0.05f);
            Assert.True(manager.IsInvoking("OnLaunch"));
            Advance(0.1f, dt: 0.01f);
            Assert.False(manager.IsInvoking("OnLaunch"));
            Assert.InRange(Time.time - failedAt, expected, expected + 0.06f);
        }
        FramesUntil(() => manager.mGroups.Count == 3, dt: 0f);
        Assert.Equal(4, Server.State.RequestsTo("/api/sdk/v3/appLaunch").Count);
        Assert.Equal(16, manager.mNextFetchDelay);
        Assert.Equal(3, Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("MoreGame 位获取失败:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Launch_TimedOut_IsRetriedLikeATransportError()
    {
        MoreGameManager.RequestTimeout = 1;
        Server.State.SetFault(Endpoints.AppLaunch, Fault.Hang, times: 1);
        var manager = NewManager();
        manager.Setup(ApiKey, "desktop");
        FramesUntil(() => manager.IsInvoking("OnLaunch"), dt: 0f);
        Assert.Equal(4, manager.mNextFetchDelay);

        Advance(2.05f);
        FramesUntil(() => manager.mGroups.Count == 3, dt: 0f);
    }

    [Fact]
    public void Setup_SecondCall_ChangesNothing()
    {
        var manager = Launched(expectedSlots: 3);
        manager.Setup("Other0000000000000000000000000000000000", "other");
        Advance(1f);

        Assert.Equal(ApiKey, manager.mApiKey);
        Assert.Equal("desktop", manager.mChannel);
        Assert.Single(Server.State.RequestsTo("/api/sdk/v3/appLaunch"));
    }

    [Fact]
    public void IsReady_IsFalseUntilASlotHasItsVideo()
    {
        var manager = NewManager();
        Assert.False(manager.IsReady());
        manager.Setup(ApiKey, "desktop");
        FramesUntil(() => manager.mGroups.Count == 3, dt: 0f);
        Assert.False(manager.IsReady());
        Assert.False(manager.IsReady("x"));

        FramesUntil(() => manager.IsReady("pause"));
        Assert.True(manager.IsReady());
    }
}
