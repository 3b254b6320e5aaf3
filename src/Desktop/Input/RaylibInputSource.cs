using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Input;

/// <summary>Reads the raylib mouse and keyboard once per frame, with the mouse in game-view pixels (bottom-left origin).</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode key, KeyboardKey rl)[] Keys = BuildKeys();
    // refilled every frame, so reading the queue of presses allocates nothing
    private readonly HashSet<KeyboardKey> mPressed = new();
    // the keys held, in two sets used in turn: the input keeps the last frame's snapshot beside this one's
    private readonly HashSet<KeyCode>[] mKeysDown = [new(), new()];
    private int mKeysTurn;

    /// <summary>The game view inside the window, top-left window pixels, and its size in game pixels.</summary>
    public Rectangle Area { get; set; }
    public Vector2 GameSize { get; set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    public InputSnapshot Read()
    {
        var m = Raylib.GetMousePosition();
        float sx = Area.Width > 0 ? GameSize.X / Area.Width : 1f, sy = Area.Height > 0 ? GameSize.Y / Area.Height : 1f;
        var pos = new Vector2((m.X - Area.X) * sx, GameSize.Y - (m.Y - Area.Y) * sy);
        int buttons = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) buttons |= 1;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= 2;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= 4;
        // a key pressed and let go between two frames is only in raylib's queue of presses: it counts as held this frame
        mPressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) mPressed.Add((KeyboardKey)k);
        var keys = mKeysDown[mKeysTurn ^= 1];
        keys.Clear();
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyDown(rl) || mPressed.Contains(rl)) keys.Add(key);
        return new InputSnapshot(pos, buttons, keys, Raylib.GetMouseWheelMoveV());
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
