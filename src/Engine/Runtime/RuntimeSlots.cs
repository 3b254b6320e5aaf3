using System.Runtime.CompilerServices;

namespace Slowfire.Engine;

/// <summary>
/// The live runtime state of one scope (the engine's, the game's). A class with mutable static state keeps it in a
/// small holder reached through <see cref="Get{T}"/>; <see cref="Renew"/> starts a new generation, so every holder
/// of the scope is made afresh on its next use and no reset has to list what it clears. A holder that owns outside
/// resources (a file, a physics world, playing voices) implements <see cref="IDisposable"/> and is disposed when
/// its generation ends. Reads are lock-free and safe from any thread.
/// </summary>
/// <typeparam name="TScope">A marker type naming the scope.</typeparam>
public static class RuntimeSlots<TScope>
{
    private sealed class Generation
    {
        public readonly List<object> Holders = new();
    }

    private sealed class Entry<T>(Generation generation, T value)
    {
        public readonly Generation Generation = generation;
        public readonly T Value = value;
    }

    private static class Cache<T>
    {
        public static volatile Entry<T>? sEntry;
    }

    private static readonly object sLock = new();
    private static volatile Generation sCurrent = new();

    /// <summary>The holder of type <typeparamref name="T"/> in the current generation, made on first use.</summary>
    // Inlined into the facades that read holders in inner loops: with the lock kept out of it the fast path is two loads and a compare.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Get<T>() where T : class, new()
    {
        var entry = Cache<T>.sEntry;
        if (entry is not null && ReferenceEquals(entry.Generation, sCurrent)) return entry.Value;
        return Make<T>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Make<T>() where T : class, new()
    {
        lock (sLock)
        {
            var generation = sCurrent;
            var entry = Cache<T>.sEntry;
            if (entry is not null && ReferenceEquals(entry.Generation, generation)) return entry.Value;
            // A holder's constructor may read other holders (never its own): the lock is re-entrant.
            var value = new T();
            generation.Holders.Add(value);
            Cache<T>.sEntry = new Entry<T>(generation, value);
            return value;
        }
    }

    /// <summary>Forgets every holder of the scope; disposable ones are disposed, newest first.</summary>
    public static void Renew()
    {
        Generation old;
        lock (sLock)
        {
            old = sCurrent;
            sCurrent = new Generation();
        }
        for (int i = old.Holders.Count - 1; i >= 0; i--)
            (old.Holders[i] as IDisposable)?.Dispose();
    }
}
