using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Retention;

/// <summary>
/// Accumulates the time the application spends in the foreground, across runs, in real seconds (unaffected by
/// time scale), and reports each measured slice as "Event_GameRunTime". A slice ends every 30 seconds, on focus
/// loss and on quit; time without focus is not counted. Lives on the facade's object and reports through it.
/// </summary>
public sealed class OnlineTime : Behaviour
{
    private const string TotalOnlineTimeKey = "_kd_total_online_time_";
    private const string GameRunTimeEvent = "Event_GameRunTime";

    private float mTotalOnlineTime;
    private const int minRequestInterval = 30;
    private float mLastRecordTime;
    private bool mHasFocus = true;

    /// <summary>The stored total plus the slice running now; reading stores nothing.</summary>
    public float TotalOnlineTime
    {
        get => mTotalOnlineTime + (Time.realtimeSinceStartup - mLastRecordTime);
        private set
        {
            mTotalOnlineTime = value;
            Prefs.SetFloat(TotalOnlineTimeKey, value);
            Prefs.Save();
        }
    }

    protected override void Awake()
    {
        mTotalOnlineTime = Prefs.GetFloat(TotalOnlineTimeKey, 0f);
        mLastRecordTime = Time.realtimeSinceStartup;
        InvokeRepeating(nameof(OnTick), minRequestInterval, minRequestInterval);
    }

    /// <summary>The periodic measurement; skipped while the window is in the background, which the host keeps running.</summary>
    private void OnTick()
    {
        if (mHasFocus) TrackOnlineTime();
    }

    private void TrackOnlineTime()
    {
        float now = Time.realtimeSinceStartup;
        float slice = now - mLastRecordTime;
        mLastRecordTime = now;
        TotalOnlineTime = mTotalOnlineTime + slice;
        GetComponent<KdApplication>()!.AnalyticsCustom(GameRunTimeEvent, "time", slice);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        mHasFocus = hasFocus;
        if (hasFocus) mLastRecordTime = Time.realtimeSinceStartup;
        else TrackOnlineTime();
    }

    protected override void OnApplicationQuit() => TrackOnlineTime();
}
