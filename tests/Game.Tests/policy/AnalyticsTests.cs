/*
 * Checks the two analytics routes of the game manager. UEvent adds UserType, writes a coloured log
 * summary and sends the same parameters to the platform app and the engine's analytics file, while
 * UMEvent goes to the platform app alone. Startup itself sends a login event, so the constructor
 * captures its summary, and the tests read events from the end of the list.
 */
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Game.Tests.App;

namespace Slowfire.Game.Tests.Policy;

public class AnalyticsTests : ShellTest
{
    private readonly RecordingApp mApp;
    private readonly GameManager mGm;

    public AnalyticsTests()
    {
        // The level must be stored before startup, because the login event reports it as
        // "chapter".
        Prefs.SetInt("LevelIndex", 12);
        // Capture has to begin before the app is created, or the login line would be missed.
        // Single also fails if login is logged twice.
        using var log = Log.BeginCapture();
        mApp = QuietApp();
        mGm = GameManager.getInstance();
        LoginSummary = log.Messages(LogLevel.Info).Single(m => m.Contains("UEvent_Login", StringComparison.Ordinal));
    }

    private string LoginSummary { get; }

    [Fact]
    public void UEvent_WritesTheColouredSummary_WithUserTypeLast()
    {
        Assert.Equal(
            "[<color=#FF3535>UEvent_Login</color>]\n"
            + "<color=#009F00>chapter</color> : <color=#6060D0>12</color>\n"
            + "<color=#009F00>UserType</color> : <color=#6060D0>0</color>\n",
            LoginSummary);
    }

    [Fact]
    public void UEvent_ReachesBothChannels_WithTheSameParameters()
    {
        mGm.UEvent("UEvent_LevelEnd", new Dictionary<string, object> { ["levelid"] = 8, ["timeLength"] = 12.5f, ["result"] = "Success" });

        var sent = mApp.Events.Last();
        Assert.Equal("UEvent_LevelEnd", sent.Name);
        // The caller's keys keep their order and UserType is added behind them.
        Assert.Equal(["levelid", "timeLength", "result", "UserType"], sent.Parameters!.Keys);
        Assert.Equal(0, sent.Parameters["UserType"]);
        var line = File.ReadLines(Analytics.filePath).Last();
        Assert.Contains("UEvent_LevelEnd", line);
        Assert.Contains("12.5", line);
    }

    [Fact]
    public void UEvent_WithUserTypeAlreadySet_IsNotSent()
    {
        int before = mApp.Events.Count;

        // UEvent adds UserType itself, so a caller's own entry collides with it. The exception
        // must come before anything is sent, hence the unchanged count.
        Assert.Throws<ArgumentException>(() => mGm.UEvent("bad", new Dictionary<string, object> { ["UserType"] = 1 }));
        Assert.Equal(before, mApp.Events.Count);
    }

    [Fact]
    public void UMEvent_GoesToThePlatformChannelOnly_WithoutUserTypeOrLogLine()
    {
        using var log = Log.BeginCapture();
        int engineLines = File.ReadLines(Analytics.filePath).Count();

        // A number travels as "int_value", added after the caller's own entries if there are any;
        // with neither, the parameters are null and not an empty dictionary.
        mGm.UMEvent("level_seen", 5);
        mGm.UMEvent("shop", new Dictionary<string, object> { ["item"] = "gun" }, 3);
        mGm.UMEvent("plain");

        Assert.Equal("level_seen", mApp.Events[^3].Name);
        Assert.Equal(new Dictionary<string, object> { ["int_value"] = 5 }, mApp.Events[^3].Parameters!);
        Assert.Equal(["item", "int_value"], mApp.Events[^2].Parameters!.Keys);
        Assert.Null(mApp.Events[^1].Parameters);
        Assert.Empty(log.Entries);
        Assert.Equal(engineLines, File.ReadLines(Analytics.filePath).Count());
    }

    [Fact]
    public void FixedShapeSenders_BuildTheirEvents()
    {
        mGm.UEventAds("finish", 1);
        mGm.UEventGameRunTime(30f);

        Assert.Equal("UEvent_ad", mApp.Events[^2].Name);
        Assert.Equal(["type", "result", "UserType"], mApp.Events[^2].Parameters!.Keys);
        Assert.Equal(30f, mApp.Events[^1].Parameters!["time"]);
    }
}
