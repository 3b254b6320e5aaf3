namespace Slowfire.Engine;

/// <summary>
/// Full-screen looks the renderer lays over the world, under the interface. Game code sets the strengths; the
/// renderer only reads them.
/// </summary>
public static class ScreenEffects
{
    private static float sSlowMotion;

    /// <summary>How far the slowed-time look is in, from 0 (none) to 1 (full: cool tint, desaturation, vignette).</summary>
    public static float slowMotion
    {
        get => sSlowMotion;
        set => sSlowMotion = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    internal static void Reset() => sSlowMotion = 0f;
}
