using System.Collections;

namespace Slowfire.Engine;

/// <summary>
/// A component with a lifecycle. Order on one object:
/// Awake (inside AddComponent or instantiation, once the object is active) → OnEnable →
/// Start (before its first Update/FixedUpdate/LateUpdate) → every frame: FixedUpdate (0..n times),
/// Update, LateUpdate → OnDisable (when disabled or deactivated) → OnDestroy (end of the frame of Destroy).
/// Deactivating a parent disables the updates of everything below it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool mEnabled = true;
    internal bool mAwoken;
    internal bool mStarted;
    internal bool mEnableNotified;

    public bool enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            if (IsDestroyed) return;
            World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool isActiveAndEnabled => mEnabled && !IsDestroyed && mEnableNotified;

    /// <summary>
    /// Takes the behaviour back as if it had just been added: Start runs again before its next step, and it steps
    /// after the behaviours there now. A pooled object starts over with its own component instead of a new one.
    /// </summary>
    public void StartOver() => World.StartOver(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Physics, after the fixed step in which this object's collider first touched another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Physics, after the fixed step in which that contact ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // --- coroutines ---

    /// <summary>Runs the routine up to its first yield now; it then resumes on the main thread as its yields allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Runs a finished coroutine of this behaviour again: its routine is reset and runs up to its first yield now,
    /// as <see cref="StartCoroutine"/> would; the coroutine is reused, so a routine kept for retries makes nothing.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (finished.mOwner != this) throw new ArgumentException("The coroutine belongs to another behaviour.", nameof(finished));
        Coroutines.Restart(finished);
        return finished;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // --- delayed calls by method name (scaled time) ---

    public void Invoke(string methodName, float time) => Invokes.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "repeat rate must be positive");
        Invokes.Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending call of this behaviour, or only those of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string? methodName = null) => Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Invokes.IsPending(this, methodName);

    public bool IsInvoking() => Invokes.IsPending(this, null);
}
