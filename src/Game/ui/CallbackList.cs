namespace Slowfire.UI;

/// <summary>
/// The handlers of one event, in the order they were added. The list is copied when handlers are added or
/// removed, never when it runs: a run walks the handlers as they were when it began, so a handler that adds or
/// removes handlers does not disturb it, and an event that fires every frame (a drag) copies nothing.
/// </summary>
public abstract class HandlerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] mHandlers = [];

    public int Count => mHandlers.Length;

    /// <summary>The handlers now; the array is never changed in place.</summary>
    protected TDelegate[] Handlers => mHandlers;

    public void AddListener(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        mHandlers = [.. mHandlers, handler];
    }

    public void RemoveListener(TDelegate handler)
    {
        int i = Array.IndexOf(mHandlers, handler);
        if (i < 0) return;
        mHandlers = [.. mHandlers.AsSpan(0, i), .. mHandlers.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => mHandlers = [];
}

/// <summary>An ordered list of handlers that widgets run on an event; screens add theirs, data may add more.</summary>
public class CallbackList : HandlerList<Action>
{
    public void Invoke()
    {
        foreach (var handler in Handlers) handler();
    }
}

/// <summary>An ordered list of handlers taking one argument (usually the pointer event).</summary>
public class CallbackList<T> : HandlerList<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var handler in Handlers) handler(arg);
    }
}

/// <summary>An ordered list of handlers taking two arguments.</summary>
public class CallbackList<T1, T2> : HandlerList<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var handler in Handlers) handler(arg1, arg2);
    }
}
