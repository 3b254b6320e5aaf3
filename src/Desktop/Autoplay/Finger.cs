using System.Numerics;

namespace Slowfire.Desktop.Autoplay;

/// <summary>
/// The bot's one finger, as the mouse would move it: a position and whether it is down. Steering presses at an
/// anchor and drags away from it like a floating stick; taps are short scripts played one step a frame (move
/// there, press, release), so every press and release is a frame of its own, as with a real hand.
/// </summary>
internal sealed class Finger
{
    /// <summary>Screen pixels a press must move before it counts as a drag (the event system's threshold is 10).</summary>
    public const float DragStart = 14f;

    private readonly Queue<(Vector2 Position, bool Down)> mScript = new();
    private Vector2 mAnchor;
    private bool mDragging;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>Whether a tap is still being played.</summary>
    public bool Busy => mScript.Count > 0;

    /// <summary>Plays the next step of a tap; call once a frame.</summary>
    public void Advance()
    {
        if (mScript.Count == 0) return;
        (Position, IsDown) = mScript.Dequeue();
        mDragging = false;
    }

    /// <summary>Lifts (if down), moves to <paramref name="at"/>, presses and releases, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        if (IsDown) mScript.Enqueue((Position, false));
        mScript.Enqueue((at, false));
        mScript.Enqueue((at, true));
        mScript.Enqueue((at, false));
    }

    public void Lift()
    {
        IsDown = false;
        mDragging = false;
    }

    /// <summary>
    /// Steers: presses at <paramref name="anchor"/> when up, then holds the finger <paramref name="radius"/> pixels
    /// from it towards <paramref name="move"/> (screen x right, y up). A zero move rests on the anchor, which stands
    /// the player still and lets it face its target; the first drag after a press always leaves the anchor
    /// towards <paramref name="aim"/> so that the drag begins.
    /// </summary>
    public void Steer(Vector2 anchor, Vector2 move, Vector2 aim, float radius)
    {
        if (!IsDown)
        {
            Position = mAnchor = anchor;
            IsDown = true;
            mDragging = false;
            return;
        }
        var dir = move;
        if (!mDragging && dir == Vector2.Zero) dir = aim == Vector2.Zero ? Vector2.UnitY : aim;
        var target = mAnchor + (dir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(dir) * radius);
        if (Vector2.Distance(target, mAnchor) >= DragStart) mDragging = true;
        Position = target;
    }
}
