/*
 * Checks how time in the foreground is counted and reported. Running time is cut into slices of
 * about 30 seconds, each sent as an analytics event, and the total is kept under one Prefs key.
 * The tests drive frames, focus changes and quit, then compare the slices caught by
 * RecordingFacade with the stored total.
 */
using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Platform;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public sealed class OnlineTimeTests : GameTest
{
    /// <summary>A desktop facade that keeps the one-pair analytics events it is sent.</summary>
    private sealed class RecordingFacade : KdApplicationStandaloneImp
    {
        public readonly List<float> Slices = new();

        public override void AnalyticsCustom(string eventName, string key, object? value)
        {
            // Asserting here makes a test fail on any other event sent through this overload, or
            // on a value that is not a boxed float.
            Assert.Equal(("Event_GameRunTime", "time"), (eventName, key));
            Slices.Add(Assert.IsType<float>(value));
        }
    }

    private readonly RecordingFacade mApp;
    private readonly OnlineTime mOnline;

    public OnlineTimeTests()
    {
        // Set before the facade is created, so that a base address read at creation is already the
        // loopback one.
        AppSettings.Set(ServicesSettings.BaseUrlKey, "http://127.0.0.1:9");
        mApp = new GameObject("app").AddComponent<RecordingFacade>();
        mOnline = mApp.GetComponent<OnlineTime>()!;
    }

    private static float Stored => Prefs.GetFloat("_kd_total_online_time_", -1f);

    [Fact]
    public void Run_Of95Seconds_SendsThreeFullSlicesAndTheRestAtQuit()
    {
        // 380 frames of 0.25 s are 95 s: three slices of 30, with 5 left for quit.
        Frames(380, 0.25f);
        Assert.Equal(3, mApp.Slices.Count);
        GameLoop.BroadcastQuit();

        Assert.Equal(4, mApp.Slices.Count);
        Assert.All(mApp.Slices.Take(3), s => Assert.InRange(s, 29.9f, 30.1f));
        Assert.InRange(mApp.Slices[3], 4.9f, 5.1f);
        Assert.InRange(Stored, 94.9f, 95.1f);
        Assert.False(Prefs.isDirty);
    }

    [Fact]
    public void FocusLoss_ClosesSlice_TimeAwayIsNotCounted()
    {
        Frames(40, 0.25f);
        GameLoop.BroadcastFocus(false);
        Assert.InRange(Assert.Single(mApp.Slices), 9.9f, 10.1f);
        Frames(2400, 0.25f); // ten minutes in the background, with the frame loop still running
        GameLoop.BroadcastFocus(true);
        Assert.Single(mApp.Slices);
        Assert.InRange(Stored, 9.9f, 10.1f);
        Frames(20, 0.25f);
        Assert.InRange(mOnline.TotalOnlineTime, 14.9f, 15.1f);
    }

    [Fact]
    public void QuitAfterFocusLoss_CountsTheTimeBetween()
    {
        Frames(20, 0.25f);
        GameLoop.BroadcastFocus(false);
        // Focus loss starts a new slice that only a regained focus discards. Quitting first counts
        // these 8 × 0.25 = 2 s, so the total is 5 + 2 = 7.
        Frames(8, 0.25f);
        GameLoop.BroadcastQuit();
        Assert.Equal(2, mApp.Slices.Count);
        Assert.InRange(mApp.Slices[1], 1.9f, 2.1f);
        Assert.InRange(Stored, 6.9f, 7.1f);
    }

    [Fact]
    public void TotalOnlineTime_IncludesRunningSlice_WithoutStoring_AndCarriesOverRuns()
    {
        // Stored before the second component is created, so it starts from 100. The 10 s that
        // follow are short of a full slice, so neither running component writes the key.
        Prefs.SetFloat("_kd_total_online_time_", 100f);
        var app = new GameObject("second").AddComponent<RecordingFacade>();
        Frames(40, 0.25f);
        Assert.InRange(app.TotalOnlineTime, 109.9f, 110.1f);
        Assert.Equal(100f, Stored);
    }
}
