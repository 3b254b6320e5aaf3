using Slowfire.Engine;

namespace Slowfire.App;

/// <summary>
/// Holds every piece of game-wide mutable state. A class with static state keeps it in a small nested holder
/// reached through <see cref="Slot{T}"/> (for example <c>static Statics S => GameRuntime.Slot&lt;Statics&gt;();</c>),
/// so <see cref="Reset"/> forgets all of it at once: nothing has to be listed by hand.
/// </summary>
public static class GameRuntime
{
    private sealed class GameScope;

    /// <summary>The live holder of type <typeparamref name="T"/>, created on first use after start or reset.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static T Slot<T>() where T : class, new() => RuntimeSlots<GameScope>.Get<T>();

    /// <summary>Forgets every game singleton and counter; the next read creates them afresh.</summary>
    public static void Reset() => RuntimeSlots<GameScope>.Renew();
}
