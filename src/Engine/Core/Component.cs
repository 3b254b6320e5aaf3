namespace Slowfire.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle;
/// <see cref="Behaviour"/> adds enabled state and the per-frame calls.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? mGameObject;

    public GameObject gameObject => mGameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => mGameObject?.name ?? base.name;
        set { if (mGameObject is not null) mGameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => mGameObject = go;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    /// <summary>Called when the component has been copied by instantiation, after all fields were copied and remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Engine-side hooks for components that manage outside resources (physics bodies, sounds).</summary>
    internal virtual void OnActivationChanged(bool active) { }

    internal virtual void OnRemoved() { }

    /// <summary>Whether several of this component type may sit on one object.</summary>
    internal virtual bool AllowMultiple => true;
}
