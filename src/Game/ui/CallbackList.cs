namespace Slowfire.UI;

/// <summary>An ordered list of handlers that widgets run on an event; screens add theirs, data may add more.</summary>
public class CallbackList
{
    private readonly List<Action> mHandlers = new();

    public int Count => mHandlers.Count;

    public void AddListener(Action handler) => mHandlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action handler) => mHandlers.Remove(handler);

    public void RemoveAllListeners() => mHandlers.Clear();

    /// <summary>Runs a snapshot, so a handler that adds or removes handlers does not disturb this run.</summary>
    public void Invoke()
    {
        foreach (var handler in mHandlers.ToArray()) handler();
    }
}

/// <summary>An ordered list of handlers taking one argument (usually the pointer event).</summary>
public class CallbackList<T>
{
    private readonly List<Action<T>> mHandlers = new();

    public int Count => mHandlers.Count;

    public void AddListener(Action<T> handler) => mHandlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action<T> handler) => mHandlers.Remove(handler);

    public void RemoveAllListeners() => mHandlers.Clear();

    public void Invoke(T arg)
    {
        foreach (var handler in mHandlers.ToArray()) handler(arg);
    }
}

/// <summary>An ordered list of handlers taking two arguments.</summary>
public class CallbackList<T1, T2>
{
    private readonly List<Action<T1, T2>> mHandlers = new();

    public int Count => mHandlers.Count;

    public void AddListener(Action<T1, T2> handler) => mHandlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action<T1, T2> handler) => mHandlers.Remove(handler);

    public void RemoveAllListeners() => mHandlers.Clear();

    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var handler in mHandlers.ToArray()) handler(arg1, arg2);
    }
}
