/*
 * Holds a pending input state that the chainable setters change and Read copies out when
 * Input.Poll asks for it. Changes therefore show only from the next frame, and a press and release
 * with no frame between them go unseen.
 */
using System.Numerics;

namespace Slowfire.Engine;

/// <summary>Input for tests and scripted runs: set the pointer and keys, then step frames.</summary>
public sealed class InputSimulator : IInputSource
{
    private readonly HashSet<KeyCode> mKeys = new();
    private Vector2 mPosition;
    private int mButtons;
    private Vector2 mScroll;

    /// <summary>Creates a simulator and makes it the input source.</summary>
    public static InputSimulator Install()
    {
        var s = new InputSimulator();
        Input.Source = s;
        return s;
    }

    public InputSimulator MoveTo(float x, float y) { mPosition = new Vector2(x, y); return this; }
    public InputSimulator Press(int button = 0) { mButtons |= 1 << button; return this; }
    public InputSimulator Release(int button = 0) { mButtons &= ~(1 << button); return this; }
    public InputSimulator KeyDown(KeyCode key) { mKeys.Add(key); return this; }
    public InputSimulator KeyUp(KeyCode key) { mKeys.Remove(key); return this; }
    public InputSimulator Scroll(Vector2 delta) { mScroll = delta; return this; }

    public InputSnapshot Read()
    {
        // The key set is copied because Input keeps this snapshot as the previous one; a shared
        // set would hide presses and releases.
        var s = new InputSnapshot(mPosition, mButtons, new HashSet<KeyCode>(mKeys), mScroll);
        // Scroll is an amount per frame, so it is reported once; the rest persists.
        mScroll = Vector2.Zero;
        return s;
    }
}
