using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Input;

/// <summary>F11 switches the window between full screen and a window; the game view stays letterboxed 9:16 in both.</summary>
internal static class FullScreenKey
{
    /// <summary>Call after the frame's input has been read.</summary>
    public static void Poll()
    {
        // borderless full screen keeps the desktop's resolution, so nothing flickers or changes mode
        if (Engine.Input.GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
    }
}
