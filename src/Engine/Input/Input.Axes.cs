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

    private static readonly Dictionary<string, VirtualAxis> sAxes = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = new(KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D),
        ["Vertical"] = new(KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W),
    };

    private static readonly Dictionary<string, KeyCode[]> sButtons = new(StringComparer.Ordinal)
    {
        ["Fire1"] = new[] { KeyCode.Mouse0, KeyCode.LeftControl },
        ["Fire2"] = new[] { KeyCode.Mouse1, KeyCode.LeftAlt },
        ["Fire3"] = new[] { KeyCode.Mouse2, KeyCode.LeftShift },
        ["Jump"] = new[] { KeyCode.Space },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.Space },
        ["Cancel"] = new[] { KeyCode.Escape },
    };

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
        "Mouse X" => sNow.MousePosition.X - sBefore.MousePosition.X,
        "Mouse Y" => sNow.MousePosition.Y - sBefore.MousePosition.Y,
        _ => null,
    };

    private static VirtualAxis Axis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return sAxes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis {name} is not set up", nameof(name));
    }

    private static KeyCode[] Button(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return sButtons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button {name} is not set up", nameof(name));
    }

    private static void ResetAxes()
    {
        foreach (var a in sAxes.Values) { a.Smoothed = 0f; a.Frame = -1; }
    }
}
