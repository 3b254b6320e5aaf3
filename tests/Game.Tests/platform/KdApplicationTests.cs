/*
 * Covers the shared facade through its desktop form: the creation sequence, stored settings,
 * plug-in callbacks, leaderboard, analytics and picture sharing. ProbeFacade records the state at
 * the first channel read, which shows the order of creation steps from inside, and
 * SignedInPlatform stands in for a social service that accepts the login. Most checks go by side
 * effects, so the tests read the preferences file, the analytics file, the shared PNG or the
 * captured log after the call. Callbacks travel through the native bridge and take effect only
 * once a frame has run.
 */
using System.Buffers.Binary;
using Slowfire.CrossPromo;
using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

public sealed class KdApplicationTests : PlatformTest
{
    /// <summary>A desktop facade that notes what the creation sequence had done when the channel was read.</summary>
    private sealed class ProbeFacade : KdApplicationStandaloneImp
    {
        /// <summary>
        /// The three probe fields stay null until the channel is first read, so a null in an
        /// assertion would mean the read never happened.
        /// </summary>
        public string? NameAtChannelRead;
        public bool? TapticAtChannelRead;
        public string[]? ComponentsAtChannelRead;
        public bool LeaderboardsOn;

        public override Channel channel
        {
            get
            {
                // The ??= keeps the values of the first read; later reads, including those made by
                // the tests, cannot overwrite the snapshot.
                NameAtChannelRead ??= gameObject.name;
                TapticAtChannelRead ??= IsTapticImpactOpened;
                ComponentsAtChannelRead ??= gameObject.Components.Select(c => c.GetType().Name).ToArray();
                return base.channel;
            }
        }

        /// <summary>
        /// Switchable at run time, so one test can try the same facade without and then with
        /// leaderboard support.
        /// </summary>
        public override bool leaderboardSupported => LeaderboardsOn;
    }

    /// <summary>
    /// Acts as both the platform and its own user, so Authenticate sets the very flag that
    /// localUser.authenticated returns. Calls keeps the order in which the facade reached it.
    /// </summary>
    private sealed class SignedInPlatform : ISocialPlatform, ILocalUser
    {
        public readonly List<string> Calls = new();
        public ILocalUser localUser => this;
        public bool authenticated { get; set; }
        public string id => "u1";
        public string userName => "me";
        public void Authenticate(Action<bool, string?>? callback) { Calls.Add("auth"); authenticated = true; callback?.Invoke(true, null); }
        public void ReportScore(long score, string boardId, Action<bool>? callback) => Calls.Add($"score {score} {boardId}");
        public void ShowLeaderboardUI() => Calls.Add("show");
    }

    [Fact]
    public void Creation_RunsSequenceInOrder()
    {
        // A missing setting counts as on, so the False seen at the channel read shows that this
        // stored 2 had been read and taken as off.
        Prefs.SetInt("IsTapticImpactOpened", 2);
        AppSettings.Set(ServicesSettings.CrossPromoApiKeyKey, "Key0123456789Key0123456789Key0123456789");
        var app = CreateFacade<ProbeFacade>();

        Assert.Equal(KdApplication.ObjectName, app.NameAtChannelRead);
        Assert.False(app.TapticAtChannelRead);
        // MoreGameManager is already attached when the channel is read, while the sound, listener
        // and online-time components come later; compare the full list further down.
        Assert.Equal(["Transform", "ProbeFacade", "MoreGameManager"], app.ComponentsAtChannelRead!);
        var moreGame = app.GetComponent<MoreGameManager>()!;
        Assert.True(moreGame.mHasSetup);
        Assert.Equal(("Key0123456789Key0123456789Key0123456789", "android_googleplay"), (moreGame.mApiKey, moreGame.mChannel));
        Assert.Equal(KdApplication.ObjectName, app.gameObject.name);
        Assert.Equal([typeof(Transform), typeof(ProbeFacade), typeof(MoreGameManager), typeof(Slowfire.Audio.Sound2D), typeof(AudioListener), typeof(Slowfire.Retention.OnlineTime)],
            app.gameObject.Components.Select(c => c.GetType()));
        Assert.True(app.CanAdsByRemote);
        Assert.Equal("DontDestroyOnLoad", app.gameObject.scene!.name);
        Assert.False(app.HasGettedADRewards);
    }

    [Fact]
    public void TapticSetting_MissingCountsAsOn_WriteDoesNotFlush()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        Assert.True(app.IsTapticImpactOpened);
        // Saving another key first makes sure the file read below exists and was flushed before
        // the taptic setting is written.
        Prefs.SetInt("LevelIndex", 1);
        Prefs.Save();

        app.IsTapticImpactOpened = false;
        Assert.False(app.IsTapticImpactOpened);
        Assert.Equal(0, Prefs.GetInt("IsTapticImpactOpened", 1));
        Assert.True(Prefs.isDirty);
        Assert.DoesNotContain("IsTapticImpactOpened", File.ReadAllText(Path.Combine(DataDir, Prefs.FileName)));
    }

    [Fact]
    public void DisableAds_FlushesAndHidesBanner_RewardedStaysAvailable()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        using var log = Log.BeginCapture();
        app.DisableAds();

        Assert.True(app.AdsDisable);
        // Unlike the taptic setting, this one must be on disk when the call returns, so both the
        // flag and the file text are checked.
        Assert.False(Prefs.isDirty);
        Assert.Contains("\"[AdsDisable]\"", File.ReadAllText(Path.Combine(DataDir, Prefs.FileName)));
        Assert.Equal(["HideBanner"], log.Messages(LogLevel.Info));
        Assert.False(app.IsInterstitialAdAvailable());
        // Rewarded ads answer by chance on the desktop, so one query proves nothing; 64 fair draws
        // that are all false are practically impossible.
        Assert.Contains(true, Enumerable.Range(0, 64).Select(_ => app.IsIncentivizedAdAvailable()));
    }

    [Fact]
    public void NativeCallbacks_LogRaiseAndSetFlags()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        var raised = new List<string>();
        app.onDidShowAd += () => raised.Add("show");
        app.onDidCompleteAdRewards += () => raised.Add("reward");
        app.onDidHideAd += () => raised.Add("hide");
        app.onADWasClicked += () => raised.Add("click");
        app.onBannerWasShowed += () => raised.Add("banner");
        app.onFacebookLogin += (ok, id) => raised.Add($"fb {ok} [{id}]");
        using var log = Log.BeginCapture();
        // A value other than 0 or 1 makes both changes visible: showing an ad mutes to 0, and
        // hiding it sets 1 rather than bringing back 0.4.
        AudioListener.volume = 0.4f;

        Callback("callback_didShowAdWithTag");
        Assert.Equal(0f, AudioListener.volume);
        Callback("callback_didCompleteAdWithTag");
        Assert.True(app.HasGettedADRewards);
        Callback("callback_didClickAdWithTag");
        Callback("callback_didHideAdWithTag");
        Assert.Equal(1f, AudioListener.volume);
        Callback("callback_bannerWasShowed");
        Callback("callback_completeFacebookLogin", "u7");
        // Callback sends an empty message by default, which is why the failed login is expected as
        // "fb False []".
        Callback("callback_failedFacebookLogin");
        // The raised list has no entry for this callback, because the test subscribes to no event
        // for it; it shows up in the log.
        Callback("callback_didFailToCompleteAdWithTag");

        Assert.False(app.HasGettedADRewards);
        Assert.Equal(["show", "reward", "click", "hide", "banner", "fb True [u7]", "fb False []"], raised);
        Assert.Equal(["NAV-callback_didShowAdWithTag", "NAV-callback_didCompleteAdWithTag", "NAV-callback_didClickAdWithTag",
            "NAV-callback_didHideAdWithTag", "NAV-callback_bannerWasShowed", "NAV-callback_completeFacebookLogin",
            "NAV-callback_failedFacebookLogin", "NAV-callback_didFailToCompleteAdWithTag"], log.Messages(LogLevel.Info).Where(m => m.StartsWith("NAV-")));
    }

    [Fact]
    public void Leaderboard_NeedsSupportAndSignIn()
    {
        var social = new SignedInPlatform();
        Social.Active = social;
        var app = CreateFacade<ProbeFacade>();
        // Both calls here must stop inside the facade. The exact list at the end starts with
        // "auth", so anything that had reached the platform would show.
        Assert.False(app.ShowLeaderboard());
        app.ReportScoreToLeaderboard(5, "b");

        app.LeaderboardsOn = true;
        // Support alone is not enough: the user is signed in only after Login below.
        Assert.False(app.ShowLeaderboard());
        app.Login();
        Assert.True(app.ShowLeaderboard());
        app.ReportScoreToLeaderboard(5, "b");
        Assert.Equal(["auth", "show", "score 5 b"], social.Calls);
    }

    [Fact]
    public void Login_OnDesktop_ReportsSocialPlatformUnsupported()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        using var log = Log.BeginCapture();
        app.Login();
        Assert.False(Social.localUser.authenticated);
        Assert.True(log.Contains(LogLevel.Warning, UnsupportedSocialPlatform.Reason));
        Assert.False(app.ShowLeaderboard());
    }

    [Fact]
    public void EngineAnalyticsCustom_RecordsEventsInDataFolder()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        app.EngineAnalyticsCustom("UEvent_Login", new Dictionary<string, object> { ["chapter"] = 3, ["UserType"] = 0 });
        app.EngineAnalyticsCustom("One", "k", "v");
        app.EngineAnalyticsCustom("Bare");

        // The analytics file holds one JSON document per line, so each line is parsed on its own
        // and the order of lines is the order of calls.
        var lines = File.ReadAllLines(Path.Combine(DataDir, Analytics.FileName)).Select(JsonData.Parse).ToArray();
        Assert.Equal(["UEvent_Login", "One", "Bare"], lines.Select(l => (string)l["name"]));
        Assert.Equal("{\"chapter\":3,\"UserType\":0}", lines[0]["params"].ToJson());
        Assert.Equal("{\"k\":\"v\"}", lines[1]["params"].ToJson());
        // An event sent without parameters still has its params entry, which reads as null rather
        // than as an empty object.
        Assert.True(lines[2]["params"].IsNull);
    }

    [Fact]
    public void SharePicture_WritesPngToOneFileAndSharesIt()
    {
        var app = CreateFacade<KdApplicationStandaloneImp>();
        string path = Application.persistentDataPath + "/temp_share_image.png";
        // Only one of the two pixels is set; the other is expected to come out as four zero bytes,
        // fully transparent.
        var red = new Texture2D(2, 1);
        red.SetPixel(0, 0, Color.red);
        var blue = new Texture2D(3, 2);
        blue.SetPixel(2, 1, Color.blue);
        using var log = Log.BeginCapture();

        app.Share("look", red);
        // The bytes are taken before the second share, which writes to the same path and replaces
        // this picture.
        byte[] first = File.ReadAllBytes(path);
        app.Share(blue);
        byte[] second = File.ReadAllBytes(path);

        Assert.Equal(["look -  " + path, " -  " + path], log.Messages(LogLevel.Info));
        var a = ReadPng(first);
        Assert.Equal((2, 1), (a.W, a.H));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0 }, a.Rows[0]);
        var b = ReadPng(second);
        Assert.Equal((3, 2), (b.W, b.H));
        // Skips x = 0 and x = 1 at four bytes each, leaving the pixel at x = 2.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, b.Rows[0][8..]); // the top row holds the pixel at y = 1
        Assert.All(b.Rows[1], v => Assert.Equal(0, v));
    }

    /// <summary>Width, height and the RGBA rows (top first) of an unfiltered PNG.</summary>
    private static (int W, int H, byte[][] Rows) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // After the 8-byte signature come the header chunk's length and type, 4 bytes each, so
        // width starts at 16 and height at 20, both big-endian.
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        using var idat = new MemoryStream();
        for (int pos = 8; pos < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // PNG allows the image data to be split over several IDAT chunks that form one zlib
            // stream, so they are joined before unpacking.
            if (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) == "IDAT") idat.Write(png, pos + 8, len);
            // A chunk is its data plus 12 bytes: length, type and checksum, 4 each. Leaving out
            // any of them would misplace the next length.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var raw = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte followed by w * 4 colour bytes, and the extra + 1 skips that
        // byte. For w = 3 a row takes 13 bytes, so the pixels of row 1 start at 14.
        return (w, h, Enumerable.Range(0, h).Select(y => bytes.AsSpan(y * (w * 4 + 1) + 1, w * 4).ToArray()).ToArray());
    }
}
