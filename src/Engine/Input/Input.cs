/*
 * Keeps two snapshots, this frame's and the one before, and answers queries by comparing them:
 * down now but not before is a press, the reverse a release. Poll shifts the current snapshot back
 * and reads a new one, then rebuilds the touch list from the left button. GameLoop.Step calls it
 * once per frame ahead of pointer events and Update; a second call in the same frame would wipe
 * out that frame's presses and releases. Named axes and buttons resolve to the same key queries.
 */
using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Keyboard, mouse and touches for the current frame, read once at the start of the frame from <see cref="Source"/>.
/// The mouse stands in for one finger: while the left button is down (and in the frame it is released) it is touch 0.
/// Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public static partial class Input
{
    private sealed class State
    {
        public InputSnapshot sNow = Empty, sBefore = Empty;
        public float sPressTime = -1f;
        public int sTapCount;
        public IInputSource? Source;
        public bool multiTouchEnabled = true;
        public bool simulateMouseWithTouches = true;
        /// <summary>
        /// Keys are listed as negative, positive, alternative negative, alternative positive;
        /// opposite keys held together cancel to 0. Names are case-sensitive.
        /// </summary>
        public readonly Dictionary<string, VirtualAxis> sAxes = new(StringComparer.Ordinal)
        {
            ["Horizontal"] = new(KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D),
            ["Vertical"] = new(KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W),
        };
        /// <summary>
        /// One held key is enough for a button. Space is in both Jump and Submit, so a single press
        /// raises both.
        /// </summary>
        public readonly Dictionary<string, KeyCode[]> sButtons = new(StringComparer.Ordinal)
        {
            ["Fire1"] = new[] { KeyCode.Mouse0, KeyCode.LeftControl },
            ["Fire2"] = new[] { KeyCode.Mouse1, KeyCode.LeftAlt },
            ["Fire3"] = new[] { KeyCode.Mouse2, KeyCode.LeftShift },
            ["Jump"] = new[] { KeyCode.Space },
            ["Submit"] = new[] { KeyCode.Return, KeyCode.Space },
            ["Cancel"] = new[] { KeyCode.Escape },
        };
        public readonly List<Touch> sTouches = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    private static InputSnapshot Empty => new(Vector2.Zero, 0, NoKeys, Vector2.Zero);

    // Immutable, so one instance serves every frame without a source.
    private static readonly System.Collections.Frozen.FrozenSet<KeyCode> NoKeys = System.Collections.Frozen.FrozenSet<KeyCode>.Empty;

    /// <summary>The state source; null reads nothing (no keys, no buttons).</summary>
    public static IInputSource? Source { get => S.Source; set => S.Source = value; }

    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }

    /// <summary>When false the mouse is not reported as a touch.</summary>
    public static bool simulateMouseWithTouches { get => S.simulateMouseWithTouches; set => S.simulateMouseWithTouches = value; }

    public static Vector3 mousePosition => new(S.sNow.MousePosition, 0);
    public static Vector2 mouseScrollDelta => S.sNow.Scroll;
    public static bool mousePresent => true;
    public static bool touchSupported => false;

    public static bool GetMouseButton(int button) => S.sNow.IsButtonDown(button);
    public static bool GetMouseButtonDown(int button) => S.sNow.IsButtonDown(button) && !S.sBefore.IsButtonDown(button);
    public static bool GetMouseButtonUp(int button) => !S.sNow.IsButtonDown(button) && S.sBefore.IsButtonDown(button);

    /// <summary>
    /// Mouse0 to Mouse2 are answered from the MouseButtons bits, so a source that lists them only
    /// in KeysDown is not heard here.
    /// </summary>
    public static bool GetKey(KeyCode key) => MouseKey(key) is int b ? GetMouseButton(b) : S.sNow.KeysDown.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseKey(key) is int b ? GetMouseButtonDown(b) : S.sNow.KeysDown.Contains(key) && !S.sBefore.KeysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseKey(key) is int b ? GetMouseButtonUp(b) : !S.sNow.KeysDown.Contains(key) && S.sBefore.KeysDown.Contains(key);

    public static bool anyKey => S.sNow.KeysDown.Count > 0 || S.sNow.MouseButtons != 0;
    /// <summary>
    /// The mask keeps only newly set bits: buttons 01 before and 11 now leave 10, a press, even
    /// though another button was already held.
    /// </summary>
    public static bool anyKeyDown => S.sNow.KeysDown.Any(k => !S.sBefore.KeysDown.Contains(k)) || (S.sNow.MouseButtons & ~S.sBefore.MouseButtons) != 0;

    public static int touchCount => S.sTouches.Count;
    /// <summary>
    /// Makes a new array on each call; touchCount with GetTouch reads without that copy.
    /// </summary>
    public static Touch[] touches => S.sTouches.ToArray();

    public static Touch GetTouch(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)S.sTouches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"there are {S.sTouches.Count} touches");
        return S.sTouches[index];
    }

    private static int? MouseKey(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;

    /// <summary>Reads this frame's state; first thing in a frame.</summary>
    internal static void Poll()
    {
        S.sBefore = S.sNow;
        // Without a source the pointer stays where it was, so no false movement appears, while
        // held keys and buttons read as released in this frame.
        S.sNow = Source?.Read() ?? Empty with { MousePosition = S.sBefore.MousePosition };
        S.sTouches.Clear();
        if (!simulateMouseWithTouches) return;
        bool down = S.sNow.IsButtonDown(0), was = S.sBefore.IsButtonDown(0);
        if (!down && !was) return;
        var delta = S.sNow.MousePosition - S.sBefore.MousePosition;
        TouchPhase phase;
        if (down && !was)
        {
            phase = TouchPhase.Began;
            // Counts presses less than 0.3 s after the previous press, in unscaled time: presses
            // at 1.0, 1.2 and 1.6 s give 1, 2 and 1.
            S.sTapCount = Time.unscaledTime - S.sPressTime < 0.3f ? S.sTapCount + 1 : 1;
            S.sPressTime = Time.unscaledTime;
            // The pointer may have moved with the button up; that movement is not part of the
            // touch.
            delta = Vector2.Zero;
        }
        else if (!down) phase = TouchPhase.Ended;
        else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        S.sTouches.Add(new Touch
        {
            fingerId = 0,
            position = S.sNow.MousePosition,
            rawPosition = S.sNow.MousePosition,
            deltaPosition = delta,
            deltaTime = Time.unscaledDeltaTime,
            tapCount = S.sTapCount,
            phase = phase,
        });
    }
}
