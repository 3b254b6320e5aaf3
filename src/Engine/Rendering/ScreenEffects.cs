namespace Slowfire.Engine;

/// <summary>
/// Full-screen looks the renderer lays over the world, under the interface. Game code sets the strengths; the
/// renderer only reads them.
/// </summary>
public static class ScreenEffects
{
    private sealed class State
    {
        public float slowMotion;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>How far the slowed-time look is in, from 0 (none) to 1 (full: cool tint, desaturation, vignette).</summary>
    public static float slowMotion
    {
        get => S.slowMotion;
        set => S.slowMotion = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
