using System.Globalization;
using System.Security.Cryptography;
using Slowfire.CrossPromo;
using Slowfire.DevServices;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.Tests.CrossPromo;

public class MoreGameGroupTests : CrossPromoTest
{
    private MoreGameGroup OneSlot(string site = "home")
    {
        Server.State.LaunchSites = [site];
        return Launched(expectedSlots: 1).mGroups[site];
    }

    private string HashOf(string video) => Server.State.Media.Hash(video)!;

    [Fact]
    public void Slot_GoesFreeProcessingCompleted_AndStoresTheVideo()
    {
        // what a run that died mid-download leaves behind is not taken for the video
        string homeVideo = HashOf(Server.State.Catalog.FindSite("home")!.Creatives[0].Video);
        Directory.CreateDirectory(VideoFolder);
        File.WriteAllBytes(Path.Combine(VideoFolder, homeVideo + ".mp4.download"), [0, 0, 0]);
        var slot = OneSlot();
        Assert.Equal(MoreGameState.Free, slot.state);
        GameLoop.Step(0f);
        Assert.Equal(MoreGameState.Processing, slot.state);
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);

        var creative = Server.State.Catalog.FindSite("home")!.Creatives[0];
        Assert.Equal(1001, slot.siteId);
        Assert.Equal(creative.AdsetId, slot.adsetId);
        Assert.Equal(creative.FrequencyLimit, slot.frequencyLimit);
        Assert.Equal(creative.AdId, slot.material!.adId);
        Assert.Equal(creative.Title, slot.material.title);
        Assert.Equal(Path.Combine(VideoFolder, HashOf(creative.Video) + ".mp4"), Path.GetFullPath(slot.material.videoFilePath));
        byte[] stored = File.ReadAllBytes(slot.material.videoFilePath);
        Assert.Equal(HashOf(creative.Video), Convert.ToHexStringLower(MD5.HashData(stored)));
        Assert.Equal([Path.GetFileName(slot.material.videoFilePath)], Directory.GetFiles(VideoFolder).Select(Path.GetFileName));

        var fetch = Body(Server.State.RequestsTo("/api/sdk/v3/adList").Single());
        Assert.Equal(["site", "info"], MemberNames(fetch));
        Assert.Equal("home", fetch.GetProperty("site").GetString());
    }

    [Fact]
    public void Slot_WithTheVideoAlreadyStored_CompletesWithoutADownload()
    {
        Directory.CreateDirectory(VideoFolder);
        foreach (var video in Server.State.Media.Names) File.WriteAllBytes(Path.Combine(VideoFolder, HashOf(video) + ".mp4"), [1, 2, 3]);
        var manager = Launched(expectedSlots: 3);
        FramesUntil(() => manager.mGroups.Values.All(g => g.state == MoreGameState.Completed), dt: 0f);

        Assert.Empty(Server.State.RequestsTo(".mp4"));
    }

    [Theory]
    [InlineData("../../evil")]
    [InlineData("/tmp/evil")]
    [InlineData("..")]
    [InlineData("sub/dir\\evil")]
    [InlineData("")]
    public void Slot_HostileVideoHash_WritesNothingOutsideTheVideoFolder(string hostileHash)
    {
        foreach (var creative in Server.State.Catalog.Sites.SelectMany(s => s.Creatives)) creative.VideoHash = hostileHash;
        var slot = OneSlot();
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);

        string stored = Path.GetFullPath(slot.material!.videoFilePath);
        Assert.Equal(VideoFolder, Path.GetDirectoryName(stored));
        Assert.Matches("^[0-9a-f]{64}\\.mp4$", Path.GetFileName(stored));
        var engineFiles = new[] { "prefs.json", "device-id" };
        var outside = Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetDirectoryName(f) != VideoFolder)
            .Select(f => Path.GetRelativePath(DataDir, f))
            .Where(f => !engineFiles.Contains(f) && !f.StartsWith("logs", StringComparison.Ordinal));
        Assert.Empty(outside);
        // where the unreduced name would have landed
        string naive = Path.GetFullPath(Path.Combine(VideoFolder, hostileHash + ".mp4"));
        if (Path.GetDirectoryName(naive) != VideoFolder) Assert.False(File.Exists(naive));
    }

    [Fact]
    public void Slot_DownloadCutOffHalfWay_LeavesNoVideoFile_AndRetriesAfterTwoSeconds()
    {
        Server.State.SetFault(Endpoints.Media, Fault.Cut, times: 1);
        var slot = OneSlot();
        FramesUntil(() => slot.IsInvoking("OnDownloadVideo"), dt: 0f);

        Assert.Equal(MoreGameState.Processing, slot.state);
        Assert.False(Directory.EnumerateFiles(VideoFolder).Any());
        Assert.Equal(4, slot.mNextFetchDelay);

        Advance(2.05f);
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);
        Assert.Equal(2, Server.State.RequestsTo(".mp4").Count);
        Assert.Equal(HashOf("lantern-drift.mp4"), Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(slot.material!.videoFilePath))));
    }

    [Fact]
    public void Slot_AnswerOrVideoOverItsLimit_FailsLikeALostConnection_AndRetries()
    {
        var slot = OneSlot();
        AppSettings.Set(ServicesSettings.CrossPromoAnswerMaxBytesKey, "16");
        FramesUntil(() => slot.IsInvoking("OnFetchMoreGame"), dt: 0f);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("limit of 16 bytes"));

        AppSettings.Set(ServicesSettings.CrossPromoAnswerMaxBytesKey, "100000");
        AppSettings.Set(ServicesSettings.CrossPromoVideoMaxBytesKey, "1000");
        Advance(2.05f);
        FramesUntil(() => slot.IsInvoking("OnDownloadVideo"), dt: 0f);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("limit of 1000 bytes"));
        Assert.False(Directory.EnumerateFiles(VideoFolder).Any());
        Assert.Equal(MoreGameState.Processing, slot.state);

        AppSettings.Set(ServicesSettings.CrossPromoVideoMaxBytesKey, "100000000");
        Advance(4.05f);
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);
        Assert.Equal(slot.material!.videoHash, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(slot.material.videoFilePath))));
        Assert.Equal([Path.GetFileName(slot.material.videoFilePath)], Directory.GetFiles(VideoFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(Fault.Refuse)]
    [InlineData(Fault.ServerError)]
    public void Slot_RefusedOrFailedFetch_RetriesAfter2Then4Seconds(Fault fault)
    {
        Server.State.SetFault(Endpoints.AdList, fault, times: 2);
        var slot = OneSlot();
        foreach (float expected in new[] { 2f, 4f })
        {
            FramesUntil(() => slot.IsInvoking("OnFetchMoreGame"), dt: 0f);
            float failedAt = Time.time;
            Advance(expected - 0.05f);
            Assert.True(slot.IsInvoking("OnFetchMoreGame"));
            Advance(0.1f, dt: 0.01f);
            Assert.InRange(Time.time - failedAt, expected, expected + 0.06f);
            Assert.False(slot.IsInvoking("OnFetchMoreGame"));
        }
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);
        Assert.Equal(3, Server.State.RequestsTo("/api/sdk/v3/adList").Count);
    }

    [Theory]
    [InlineData(Fault.Malformed)]
    [InlineData(Fault.MissingMember)]
    public void Slot_UnreadableAdList_EndsTheCycleWithoutRetry(Fault fault)
    {
        Server.State.SetFault(Endpoints.AdList, fault);
        var slot = OneSlot();
        FramesUntil(() => Server.State.RequestsTo("/api/sdk/v3/adList").Count == 1 && Logs.Messages(LogLevel.Error).Any(), dt: 0f);
        Advance(10f);

        Assert.Equal(MoreGameState.Processing, slot.state);
        Assert.False(slot.IsInvoking("OnFetchMoreGame"));
        Assert.Single(Server.State.RequestsTo("/api/sdk/v3/adList"));
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/video.mp4")]
    [InlineData("video.mp4")]
    public void Slot_VideoAddressThatIsNotWeb_IsNeverFetched(string videoUrl)
    {
        foreach (var creative in Server.State.Catalog.Sites.SelectMany(s => s.Creatives)) creative.VideoUrl = videoUrl;
        var slot = OneSlot();
        FramesUntil(() => Logs.Messages(LogLevel.Error).Any(), dt: 0f);
        Advance(5f);

        Assert.Equal(MoreGameState.Processing, slot.state);
        Assert.False(slot.IsInvoking("OnDownloadVideo") || slot.IsInvoking("OnFetchMoreGame"));
        Assert.False(Directory.Exists(VideoFolder) && Directory.EnumerateFiles(VideoFolder).Any());
    }

    [Fact]
    public void Slot_CapReachedInThisPeriod_RefetchesInsteadOfDownloading()
    {
        var when = new DateTime(2026, 12, 22, 10, 30, 0, DateTimeKind.Local);
        Clock.Set(when);
        var creative = Server.State.Catalog.FindSite("pause")!.Creatives[0];
        creative.FrequencyDuration = 0;
        creative.FrequencyLimit = 1;
        // a duration of 0 counts as 1 second, so the period index is the whole seconds since 0001-01-01
        string key = string.Format(CultureInfo.InvariantCulture, "mg_{0}_{1}", creative.AdsetId, when.Ticks / 10_000_000L);
        Prefs.SetInt(key, 1);

        var slot = OneSlot("pause");
        FramesUntil(() => slot.IsInvoking("OnFetchMoreGame"), dt: 0f);
        Assert.Equal(1, slot.frequencyDuration);
        Assert.Equal(key, slot.playTimesKey);
        Assert.False(slot.canPlay);
        Assert.Empty(Server.State.RequestsTo(".mp4"));

        // the next second is a new period with a fresh count
        Clock.Advance(TimeSpan.FromSeconds(1));
        Advance(2.05f);
        FramesUntil(() => slot.state == MoreGameState.Completed, dt: 0f);
        Assert.Single(Server.State.RequestsTo(".mp4"));
    }
}
