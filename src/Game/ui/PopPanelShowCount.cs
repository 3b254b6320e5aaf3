using Slowfire.App;

namespace Slowfire.UI;

/// <summary>How many popups are on screen: from the start of a fade-in to the end of the fade-out.</summary>
public static class PopPanelShowCount
{
    private sealed class Statics { public int count; }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static int count => S.count;

    public static void AddCount() => S.count++;

    public static void SubCount() => S.count--;

    public static void ResetCount() => S.count = 0;

    public static bool NoShowPopPanel() => S.count <= 0;
}
