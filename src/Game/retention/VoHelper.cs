using System.Globalization;
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>Stored moments and cool-downs, the free-spin and advert timers, and a few screen and colour formulas.</summary>
public class VoHelper : Helpers
{
    public const string spinKey = "NextSpinTime";
    public const float MaxScreenRatio = 0.75f;
    public const float MinScreenRatio = 0.4618f;

    private const string WatchAdsBeginKey = "WatchAdsTimeBegin";
    private const double SpinIntervalSeconds = 64800; // 18 hours

    // --- stored moments ---

    public static void SetNowTime(string str) => RetentionStore.SetMoment(str, RetentionStore.NowTicks);

    /// <summary>True when nothing is stored under <paramref name="str"/>, or at least <paramref name="timeOffset"/> seconds have passed since it.</summary>
    public static bool GetTimeIsOut(string str, float timeOffset) =>
        RetentionStore.SinceMoment(str) is not { } since || since.TotalSeconds >= timeOffset;

    /// <summary>Stores the moment <paramref name="timeOffset"/> seconds from now.</summary>
    public static void SetOneTime(string str, float timeOffset) =>
        RetentionStore.SetMoment(str, RetentionStore.AfterSeconds(timeOffset));

    /// <summary>Whole seconds since the stored moment, truncated toward zero (negative while it lies ahead); 0 when none.</summary>
    public static int GetOneTimeInt(string str) =>
        RetentionStore.SinceMoment(str) is { } since ? (int)since.TotalSeconds : 0;

    /// <summary>True when the stored moment has been reached (or when none is stored).</summary>
    public static bool GetOneTime(string str) =>
        RetentionStore.SinceMoment(str) is not { } since || since.Ticks >= 0;

    // --- spin and advert timers ---

    public static void SetNextSpinTime() => RetentionStore.SetMoment(spinKey, RetentionStore.AfterSeconds(SpinIntervalSeconds));

    /// <summary>Time left until the next free spin; never negative.</summary>
    public static TimeSpan GetSpinTime()
    {
        if (RetentionStore.SinceMoment(spinKey) is not { } since) return TimeSpan.Zero;
        TimeSpan left = since.Negate();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public static void SetWatchAdsBeginTime() => SetNowTime(WatchAdsBeginKey);

    /// <summary>Whole seconds since the advert began; 0 when none began or the clock went back.</summary>
    public static int GetWatchAdsEndTime()
    {
        if (RetentionStore.SinceMoment(WatchAdsBeginKey) is not { } since || since <= TimeSpan.Zero) return 0;
        return (int)since.TotalSeconds;
    }

    // --- formatting and screen ---

    /// <summary>"hh:mm:ss", each field at least two digits; the hours widen past 99.</summary>
    public static string GetTimeStr(int seconds)
    {
        int hours = seconds / 3600;
        int minutes = seconds % 3600 / 60;
        int secs = seconds % 3600 % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, secs);
    }

    /// <summary>50 degrees for a screen of aspect 0.75 or wider, 60 for 0.4618 or narrower, linear between.</summary>
    public static float GetCameraFieldOfView() =>
        (MaxScreenRatio - ClampedScreenRatio()) * 10f / (MaxScreenRatio - MinScreenRatio) + 50f;

    /// <summary>0 for a screen of aspect 0.75 or wider, −50 for 0.4618 or narrower, linear between.</summary>
    public static float GetUGUITopOffsetY() =>
        (MaxScreenRatio - ClampedScreenRatio()) * -50f / (MaxScreenRatio - MinScreenRatio);

    /// <summary>The uniform scale that shrinks <paramref name="newSize"/> back into <paramref name="oldSize"/> along its larger growth.</summary>
    public static Vector3 RefreshScale(Vector2 oldSize, Vector2 newSize)
    {
        float rx = newSize.X / oldSize.X;
        float ry = newSize.Y / oldSize.Y;
        if (rx > 1f && rx >= ry) return new Vector3(1f / rx);
        if (ry > 1f && rx <= ry) return new Vector3(1f / ry);
        return Vector3.One;
    }

    private static float ClampedScreenRatio() =>
        Mathx.Clamp((float)Screen.width / Screen.height, MinScreenRatio, MaxScreenRatio);

    // --- colour ---

    /// <summary>An HTML colour text ("#RRGGBB", "#RRGGBBAA" or a colour name); a text the parser rejects gives its fallback, white.</summary>
    public static Color ConvertColor(string colorString)
    {
        ColorUtility.TryParseHtmlString(colorString, out Color color);
        return color;
    }

    /// <summary>
    /// Raises (positive <paramref name="increment"/>) or lowers (negative, −1 gives grey) the saturation about the
    /// colour's lightness. Greys come back unchanged; otherwise the alpha becomes 1.
    /// </summary>
    public static Color GetIncrementColor(float increment, Color color)
    {
        float r = color.r * 255f, g = color.g * 255f, b = color.b * 255f;
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float d = (max - min) / 255f;
        if (d == 0f) return color;

        float l = (max + min) / 255f;
        float h = l / 2f;
        float s = h < 0.5f ? d / l : d / (2f - l);
        float mid = h * 255f;
        if (increment >= 0f)
        {
            float a = s + increment >= 1f ? s : 1f - increment;
            a = 1f / a - 1f;
            r += (r - mid) * a;
            g += (g - mid) * a;
            b += (b - mid) * a;
        }
        else
        {
            r = mid + (r - mid) * (1f + increment);
            g = mid + (g - mid) * (1f + increment);
            b = mid + (b - mid) * (1f + increment);
        }
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }
}
