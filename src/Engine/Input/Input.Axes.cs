namespace Slowfire.Engine;

// Named virtual axes and buttons over the keyboard and mouse.
public static partial class Input
{
    private sealed class VirtualAxis(KeyCode negative, KeyCode positive, KeyCode altNegative, KeyCode altPositive)
    {
        public float Smoothed;
        public int Frame = -1;

        public float Raw() => (GetKey(positive) || GetKey(altPositive) ? 1f : 0f) - (GetKey(negative) || GetKey(altNegative) ? 1f : 0f);
    }

    // Smoothed axes move towards their keys at this many units per second and snap through zero on a reversal.
    private const float AxisSensitivity = 3f;

    /// <summary>
    /// A named axis in −1..1, eased towards its keys: "Horizontal" (arrows, A/D), "Vertical" (arrows, W/S);
    /// "Mouse X"/"Mouse Y" are this frame's pointer movement in pixels. Throws for an unknown name.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        if (MouseAxis(axisName) is { } m) return m;
        var axis = Axis(axisName);
        float raw = axis.Raw();
        if (axis.Frame != Time.frameCount)
        {
            axis.Frame = Time.frameCount;
            if (raw != 0f && MathF.Sign(raw) != MathF.Sign(axis.Smoothed)) axis.Smoothed = 0f;
            axis.Smoothed = Mathx.MoveTowards(axis.Smoothed, raw, AxisSensitivity * Time.unscaledDeltaTime);
        }
        return axis.Smoothed;
    }

    /// <summary>The axis without easing: −1, 0 or 1 for key axes.</summary>
    public static float GetAxisRaw(string axisName) => MouseAxis(axisName) ?? Axis(axisName).Raw();

    /// <summary>A named button ("Fire1", "Fire2", "Fire3", "Jump", "Submit", "Cancel") held this frame. Throws for an unknown name.</summary>
    public static bool GetButton(string buttonName) => Button(buttonName).Any(GetKey);

    public static bool GetButtonDown(string buttonName) => Button(buttonName).Any(GetKeyDown);

    public static bool GetButtonUp(string buttonName) => Button(buttonName).Any(GetKeyUp);

    private static float? MouseAxis(string name) => name switch
    {
        "Mouse X" => S.sNow.MousePosition.X - S.sBefore.MousePosition.X,
        "Mouse Y" => S.sNow.MousePosition.Y - S.sBefore.MousePosition.Y,
        _ => null,
    };

    private static VirtualAxis Axis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return S.sAxes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis {name} is not set up", nameof(name));
    }

    private static KeyCode[] Button(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return S.sButtons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button {name} is not set up", nameof(name));
    }
}
