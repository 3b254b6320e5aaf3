using Raylib_cs;

namespace Slowfire.Desktop.Input;

/// <summary>F11 switches the window between full screen and a window; the game view stays letterboxed 9:16 in both.</summary>
internal static class FullScreenKey
{
    public static void Poll()
    {
        // borderless full screen keeps the desktop's resolution, so nothing flickers or changes mode
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }
}
