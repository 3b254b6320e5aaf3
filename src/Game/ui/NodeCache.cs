using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>
/// The caching lookups behind a screen controller's node accessors (<c>ccBackBtn</c>, <c>ccBackBtnTransform</c>,
/// <c>ccBackBtn_CustomButton</c>). A controller declares each accessor as a one-line property over one cache, e.g.
/// <c>public CustomButton? ccBackBtn_CustomButton => Nodes.Get&lt;CustomButton&gt;("BackBtn");</c>.
/// Elements are found by name below the owner's object (never the owner itself, except for the root element,
/// which is the owner's own object); a lookup that finds nothing caches nothing, and a cached value is dropped
/// only once its object has been destroyed.
/// </summary>
public sealed class NodeCache
{
    private readonly Component mOwner;
    private readonly string mRootName;
    private readonly Dictionary<string, GameObject> mObjects = new();
    private readonly Dictionary<(string, Type), Component> mComponents = new();

    /// <param name="owner">The controller whose object the elements live under.</param>
    /// <param name="rootName">The name of the controller's own root element (its template's name).</param>
    public NodeCache(Component owner, string rootName)
    {
        ArgumentNullException.ThrowIfNull(owner);
        mOwner = owner;
        mRootName = rootName ?? "";
    }

    /// <summary>The element named <paramref name="name"/>, or null when there is none (searched again next time).</summary>
    public GameObject? Object(string name)
    {
        if (mObjects.TryGetValue(name, out var cached) && EngineObject.IsAlive(cached)) return cached;
        mObjects.Remove(name);
        GameObject? found = name == mRootName
            ? mOwner.gameObject
            : KdUtils.FindGameObjectByNameInAllChildren(mOwner.gameObject, name);
        if (found != null) mObjects[name] = found;
        return found;
    }

    /// <summary>The element's transform (a <see cref="RectTransform"/> for interface elements), or null.</summary>
    public Transform? Transform(string name) => Object(name)?.transform;

    /// <summary>The element's own <typeparamref name="T"/> component (not one of its children's), or null.</summary>
    public T? Get<T>(string name) where T : Component
    {
        var key = (name, typeof(T));
        if (mComponents.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return (T)cached;
        mComponents.Remove(key);
        var component = Object(name)?.GetComponent<T>();
        if (component != null) mComponents[key] = component;
        return component;
    }
}
