using Slowfire.Engine;

namespace Slowfire.Util;

/// <summary>
/// Runs a digest thread and hands its result to the main thread: the thread starts in the component's first
/// frame, and in the first later frame that sees it finished the callback runs and the object is destroyed.
/// </summary>
public class MD5Thread : Behaviour
{
    public Thread? thread;
    public Action<string>? onFinished;
    public byte[]? bytes;

    private bool mStarted;

    /// <summary>Puts the thread on a new persistent object "__MD5Thread__"; it starts on the next frame.</summary>
    public static MD5Thread Create(Thread thread, byte[] bytes, Action<string>? onfinished)
    {
        ArgumentNullException.ThrowIfNull(thread);
        ArgumentNullException.ThrowIfNull(bytes);
        var go = new GameObject("__MD5Thread__");
        DontDestroyOnLoad(go);
        var component = go.AddComponent<MD5Thread>();
        component.thread = thread;
        component.bytes = bytes;
        component.onFinished = onfinished;
        return component;
    }

    protected override void Update()
    {
        if (thread == null) return;
        if (!mStarted)
        {
            mStarted = true;
            thread.Start(bytes);
            return;
        }
        if (thread.IsAlive) return;
        // A throwing callback must not be called again next frame.
        try { onFinished?.Invoke(CryptUtils.lastMd5Value); }
        finally { DestroyImmediate(gameObject); }
    }
}
