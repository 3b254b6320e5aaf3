using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Keyboard, mouse and touches for the current frame, read once at the start of the frame from <see cref="Source"/>.
/// The mouse stands in for one finger: while the left button is down (and in the frame it is released) it is touch 0.
/// Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public static partial class Input
{
    private static InputSnapshot sNow = Empty, sBefore = Empty;
    private static readonly List<Touch> sTouches = new();
    private static float sPressTime = -1f;
    private static int sTapCount;

    private static InputSnapshot Empty => new(Vector2.Zero, 0, NoKeys, Vector2.Zero);

    // Immutable, so one instance serves every frame without a source.
    private static readonly IReadOnlySet<KeyCode> NoKeys = System.Collections.Frozen.FrozenSet<KeyCode>.Empty;

    /// <summary>The state source; null reads nothing (no keys, no buttons).</summary>
    public static IInputSource? Source { get; set; }

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>When false the mouse is not reported as a touch.</summary>
    public static bool simulateMouseWithTouches { get; set; } = true;

    public static Vector3 mousePosition => new(sNow.MousePosition, 0);
    public static Vector2 mouseScrollDelta => sNow.Scroll;
    public static bool mousePresent => true;
    public static bool touchSupported => false;

    public static bool GetMouseButton(int button) => sNow.IsButtonDown(button);
    public static bool GetMouseButtonDown(int button) => sNow.IsButtonDown(button) && !sBefore.IsButtonDown(button);
    public static bool GetMouseButtonUp(int button) => !sNow.IsButtonDown(button) && sBefore.IsButtonDown(button);

    public static bool GetKey(KeyCode key) => MouseKey(key) is int b ? GetMouseButton(b) : sNow.KeysDown.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseKey(key) is int b ? GetMouseButtonDown(b) : sNow.KeysDown.Contains(key) && !sBefore.KeysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseKey(key) is int b ? GetMouseButtonUp(b) : !sNow.KeysDown.Contains(key) && sBefore.KeysDown.Contains(key);

    public static bool anyKey => sNow.KeysDown.Count > 0 || sNow.MouseButtons != 0;
    public static bool anyKeyDown => sNow.KeysDown.Any(k => !sBefore.KeysDown.Contains(k)) || (sNow.MouseButtons & ~sBefore.MouseButtons) != 0;

    public static int touchCount => sTouches.Count;
    public static Touch[] touches => sTouches.ToArray();

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)sTouches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"there are {sTouches.Count} touches");
        return sTouches[index];
    }

    private static int? MouseKey(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;

    /// <summary>Reads this frame's state; first thing in a frame.</summary>
    internal static void Poll()
    {
        sBefore = sNow;
        sNow = Source?.Read() ?? Empty with { MousePosition = sBefore.MousePosition };
        sTouches.Clear();
        if (!simulateMouseWithTouches) return;
        bool down = sNow.IsButtonDown(0), was = sBefore.IsButtonDown(0);
        if (!down && !was) return;
        var delta = sNow.MousePosition - sBefore.MousePosition;
        TouchPhase phase;
        if (down && !was)
        {
            phase = TouchPhase.Began;
            sTapCount = Time.unscaledTime - sPressTime < 0.3f ? sTapCount + 1 : 1;
            sPressTime = Time.unscaledTime;
            delta = Vector2.Zero;
        }
        else if (!down) phase = TouchPhase.Ended;
        else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        sTouches.Add(new Touch
        {
            fingerId = 0,
            position = sNow.MousePosition,
            rawPosition = sNow.MousePosition,
            deltaPosition = delta,
            deltaTime = Time.unscaledDeltaTime,
            tapCount = sTapCount,
            phase = phase,
        });
    }

    internal static void Reset()
    {
        Source = null;
        sNow = sBefore = Empty;
        sTouches.Clear();
        sPressTime = -1f;
        sTapCount = 0;
        multiTouchEnabled = true;
        simulateMouseWithTouches = true;
        ResetAxes();
    }
}
