using System.Collections.Concurrent;

namespace Slowfire.Engine;

/// <summary>
/// The bridge to native plug-ins: a registry of native classes by Java name, and the callback channel by which a
/// plug-in addresses an operation of a named scene object. Callbacks may be sent from any thread; they are queued
/// and delivered in order on the main thread at the start of the next frame, as a message to the first active
/// object with that name.
/// </summary>
public static class NativeBridge
{

    private sealed class State
    {
        public Action<string, string, IReadOnlyList<object?>>? Called;
        public readonly ConcurrentDictionary<string, NativeClassDefinition> sClasses = new(StringComparer.Ordinal);
        public readonly ConcurrentQueue<(string objectName, string methodName, string message)> sCallbacks = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Raised on every static call that reached a method (class, method, arguments), before it runs.</summary>
    public static event Action<string, string, IReadOnlyList<object?>>? Called
    {
        add => S.Called += value;
        remove => S.Called -= value;
    }

    /// <summary>Makes a native class reachable by its Java name; a class of the same name is replaced.</summary>
    public static void Register(NativeClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        S.sClasses[definition.javaName] = definition;
    }

    public static bool Unregister(string javaName) => S.sClasses.TryRemove(javaName, out _);

    /// <summary>Whether a class of this exact Java name is registered (names are case-sensitive, as in Java).</summary>
    public static bool IsRegistered(string javaName) => S.sClasses.ContainsKey(javaName);

    /// <summary>A handle on the class; a name with no registered class fails with ClassNotFoundException.</summary>
    public static NativeClass FindClass(string javaName)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        return S.sClasses.TryGetValue(javaName, out var def)
            ? new NativeClass(def)
            : throw new NativeException($"ClassNotFoundException: {javaName}");
    }

    /// <summary>
    /// Sends a callback from the plug-in: <paramref name="methodName"/> on the object <paramref name="objectName"/>
    /// with one text argument (an operation without a parameter ignores it). Safe from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        S.sCallbacks.Enqueue((objectName, methodName, message ?? ""));
    }

    /// <summary>Callbacks sent and not yet delivered.</summary>
    public static int pendingCallbacks => S.sCallbacks.Count;

    /// <summary>Delivers the callbacks queued before this call; those sent while delivering wait for the next frame.</summary>
    internal static void DeliverCallbacks()
    {
        int count = S.sCallbacks.Count;
        for (int i = 0; i < count && S.sCallbacks.TryDequeue(out var cb); i++)
        {
            var target = GameObject.Find(cb.objectName);
            if (target is null)
            {
                Log.Warning($"Native callback {cb.methodName}: no object named \"{cb.objectName}\"");
                continue;
            }
            target.SendMessage(cb.methodName, cb.message);
        }
    }

    internal static void RaiseCalled(string javaName, string methodName, object?[] args) => S.Called?.Invoke(javaName, methodName, args);
}
