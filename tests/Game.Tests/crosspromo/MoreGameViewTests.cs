/*
 * Runs the promo view against a test server, from launch to display, click and hide. The display,
 * click and hide tests start from ReadyManager, which returns once both slots are Completed. They
 * then show a view through the manager and compare the slot's state, the static last view and the
 * stored count with the requests the server received. Reports arrive some frames after the call
 * that causes them, so the tests pump frames before reading them. The info data test needs no
 * launch and only calls Setup.
 */
using Slowfire.Testing;
using System.Globalization;
using Slowfire.CrossPromo;
using Slowfire.Engine;

namespace Slowfire.Tests.CrossPromo;

public class MoreGameViewTests : CrossPromoTest
{
    /// <summary>
    /// The site list goes to the server before the launch, so that the manager finds exactly two
    /// slots, "home" and "pause". Frames run with a zero step until both are Completed, which lets
    /// the fetches finish without moving game time.
    /// </summary>
    private MoreGameManager ReadyManager()
    {
        Server.State.LaunchSites = ["home", "pause"];
        var manager = Launched(expectedSlots: 2);
        FramesUntil(() => manager.mGroups.Values.All(g => g.state == MoreGameState.Completed), dt: 0f);
        return manager;
    }

    [Fact]
    public void ShowInNode_CountsTheDisplayAndReportsIt_AndOnlyOneViewAtATime()
    {
        // The clock is pinned because the display count is stored under a key made from the
        // current time. A running clock could cross into the next window between the show and the
        // check.
        Clock.Set(new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Local));
        var manager = ReadyManager();
        var slot = manager.mGroups["pause"];
        var view = manager.ShowInNode("pause", new GameObject("promo"));

        Assert.NotNull(view);
        Assert.Same(view, MoreGameView.sLastMoreGameView);
        Assert.Equal(MoreGameState.Displaying, slot.state);
        // Ticks are 100 ns, so 10,000,000 of them make a second and the division numbers the
        // windows of frequencyDuration seconds. With a duration of 3600 the number would rise once
        // an hour, and the count would start again under a new key.
        string key = string.Format(CultureInfo.InvariantCulture, "mg_{0}_{1}", slot.adsetId, Clock.Now.Ticks / (slot.frequencyDuration * 10_000_000L));
        Assert.Equal(1, Prefs.GetInt(key, 0));
        // The "home" slot is Completed too, so the refusal comes from the view already on display.
        // Both overloads must return null.
        Assert.Null(manager.ShowInNode("home", new GameObject("second")));
        Assert.Null(manager.ShowInNode(new GameObject("third")));
        // a node without "Title" or "Description" simply shows no text
        Assert.Empty(Logs.Messages(LogLevel.Error));

        FramesUntil(() => Server.State.RequestsTo("/api/sdk/v3/display").Count == 1, dt: 0f);
        var report = Body(Server.State.RequestsTo("/api/sdk/v3/display")[0]);
        Assert.Equal(["siteId", "adId", "info"], MemberNames(report));
        Assert.Equal(slot.siteId, report.GetProperty("siteId").GetInt64());
        Assert.Equal(slot.material!.adId, report.GetProperty("adId").GetInt64());
    }

    [Fact]
    public void Show_BuildsTheTemplate_WithTheCreativesTextsAndAVideoTarget()
    {
        Application.SetDataPath(null);
        var manager = ReadyManager();
        var parent = new GameObject("Canvas");
        var view = manager.Show(parent.transform);

        Assert.NotNull(view);
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Same(parent.transform, view.transform.parent);
        var material = view.moreGameGroup!.material!;
        Assert.Equal(material.title, view.transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal(material.description, view.transform.Find("Description")!.GetComponent<Text>()!.text);
        var image = view.transform.Find("VideoPlayer")!.GetComponent<RawImage>()!;
        Assert.Same(view.mVideoRT, image.texture);
        Assert.Equal((500, 888), (view.mVideoRT!.width, view.mVideoRT.height));
        Assert.Equal(new Color(1, 1, 1, 1), image.color);
        var player = view.transform.Find("VideoPlayer")!.GetComponent<VideoPlayer>()!;
        Assert.Same(view.mVideoRT, player.targetTexture);
        Assert.Equal((VideoSource.Url, material.videoFilePath, true), (player.source, player.url, player.isLooping));
        FramesUntil(() => player.isPlaying && player.frame >= 0);
        // the served creative is a real, decodable clip; without a decoder the player shows its still instead
        Assert.Equal(!DecoderFactAttribute.Available, player.isPlaceholder);

        view.OnPointerClick(new PointerEventData(EventSystem.current));
        Assert.Equal(material.url, Application.lastOpenedURL);
        // Hide comes before the last Show, since a view on display would by itself make that call
        // return null and the unknown template path would not be tested.
        manager.Hide();
        Assert.Null(view.mVideoRT);
        Assert.Null(manager.Show("Prefabs/NoSuchTemplate", parent.transform));
    }

    [Fact]
    public void Hide_DestroysTheViewAndFreesItsSlot_WhichFetchesAgain()
    {
        var manager = ReadyManager();
        var node = new GameObject("promo");
        manager.ShowInNode("home", node);
        var slot = manager.mGroups["home"];
        // A raised delay makes the reset visible: after the hide and one step it must be back at
        // 2.
        slot.mNextFetchDelay = 32;

        manager.Hide();
        Assert.False(EngineObject.IsAlive(node));
        Assert.Null(MoreGameView.sLastMoreGameView);
        Assert.Equal(MoreGameState.Free, slot.state);
        // A single step of zero length is enough to take the slot from Free to Processing, so the
        // new fetch does not wait for game time to pass.
        GameLoop.Step(0f);
        Assert.Equal(MoreGameState.Processing, slot.state);
        Assert.Equal(2, slot.mNextFetchDelay);
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);
        Assert.NotNull(manager.ShowInNode("home", new GameObject("again")));
    }

    [Theory]
    [InlineData("http://127.0.0.1/store/a", true)]
    [InlineData("https://127.0.0.1/store/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    public void OnClick_OpensOnlyHttpLinks_AndReportsTheClick(string link, bool opened)
    {
        var manager = ReadyManager();
        var view = manager.ShowInNode("home", new GameObject("promo"))!;
        // The link is replaced on the material the view already holds, so OnClick has to judge it
        // at the moment of the click.
        view.moreGameGroup!.material!.url = link;
        view.OnClick();

        Assert.Equal(opened ? link : null, Application.lastOpenedURL);
        // The click is reported in the refused cases as well; only the opening of the link depends
        // on its scheme.
        FramesUntil(() => Server.State.RequestsTo("/api/sdk/v3/click").Count == 1, dt: 0f);
        Assert.Equal(["siteId", "adId", "info"], MemberNames(Body(Server.State.RequestsTo("/api/sdk/v3/click")[0])));
    }

    [Fact]
    public void InfoJsonData_RefreshesWifiOnEveryRead_AndKeepsTheRestFromTheFirst()
    {
        var manager = NewManager();
        manager.Setup(ApiKey, "desktop");
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True((bool)manager.InfoJsonData["wifi"]);

        // The first read above has already stored the channel, so this change must not show in the
        // next read, while wifi must follow the new reachability.
        manager.mChannel = "changed";
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var info = manager.InfoJsonData;
        Assert.False((bool)info["wifi"]);
        Assert.Equal("desktop", (string)info["channel"]);
        Assert.Equal("wifi", info.Keys[^1]);
        // Having no network also reads as false, so wifi is true for the local network alone among
        // the three states.
        Application.internetReachability = NetworkReachability.NotReachable;
        Assert.False((bool)manager.InfoJsonData["wifi"]);
    }
}
