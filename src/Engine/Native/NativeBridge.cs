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
    private static readonly ConcurrentDictionary<string, NativeClassDefinition> sClasses = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<(string objectName, string methodName, string message)> sCallbacks = new();

    /// <summary>Raised on every static call that reached a method (class, method, arguments), before it runs.</summary>
    public static event Action<string, string, IReadOnlyList<object?>>? Called;

    /// <summary>Makes a native class reachable by its Java name; a class of the same name is replaced.</summary>
    public static void Register(NativeClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        sClasses[definition.javaName] = definition;
    }

    public static bool Unregister(string javaName) => sClasses.TryRemove(javaName, out _);

    /// <summary>Whether a class of this exact Java name is registered (names are case-sensitive, as in Java).</summary>
    public static bool IsRegistered(string javaName) => sClasses.ContainsKey(javaName);

    /// <summary>A handle on the class; a name with no registered class fails with ClassNotFoundException.</summary>
    public static NativeClass FindClass(string javaName)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        return sClasses.TryGetValue(javaName, out var def)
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
        sCallbacks.Enqueue((objectName, methodName, message ?? ""));
    }

    /// <summary>Callbacks sent and not yet delivered.</summary>
    public static int pendingCallbacks => sCallbacks.Count;

    /// <summary>Delivers the callbacks queued before this call; those sent while delivering wait for the next frame.</summary>
    internal static void DeliverCallbacks()
    {
        int count = sCallbacks.Count;
        for (int i = 0; i < count && sCallbacks.TryDequeue(out var cb); i++)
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

    internal static void RaiseCalled(string javaName, string methodName, object?[] args) => Called?.Invoke(javaName, methodName, args);

    internal static void Reset()
    {
        sClasses.Clear();
        sCallbacks.Clear();
        Called = null;
    }
}
