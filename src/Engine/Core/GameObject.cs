/*
 * Implements the scene-graph node and the by-name method calls it offers. Each GameObject owns a
 * component list that includes its transform; lookups scan that list, and tree searches follow the
 * transform's children or parents. Scene membership, activation changes and newly added components
 * are handed to World, while templates (IsAsset) belong to no scene and skip the activation work.
 * SendMessage and BroadcastMessage go through MethodCache, which looks a method up once per type
 * and name and then reuses its invoker.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slowfire.Engine;

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

/// <summary>A named node of the scene graph: a transform plus components, with a tag and a layer.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> mComponents = new();
    private bool mActiveSelf = true;
    private int mLayer;

    /// <summary>Creates an empty, active object at the root of the active scene.</summary>
    public GameObject(string name = "New Game Object") : this(name, World.ActiveScene) { }

    /// <summary>Creates an object with extra components (a <see cref="RectTransform"/> listed here replaces the plain transform).</summary>
    public GameObject(string name, params Type[] components) : this(name, World.ActiveScene)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// A null scene makes a template. The transform is attached and listed before World.AddRoot, so
    /// World receives a node that already has one.
    /// </summary>
    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        mComponents.Add(transform);
        if (scene is null) IsAsset = true;
        else World.AddRoot(this, scene);
    }

    /// <summary>Creates a detached template object: it belongs to no scene and gets no lifecycle calls until copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>Template objects (loaded resources) live outside every scene.</summary>
    public bool IsAsset { get; internal set; }

    public Transform transform { get; internal set; }

    public GameObject gameObject => this;

    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// The range fits the 32 slots of LayerMask, whose masks are built as 1 &lt;&lt; layer.
    /// </summary>
    public int layer
    {
        get => mLayer;
        set => mLayer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public bool activeSelf => mActiveSelf;

    /// <summary>
    /// Tests this object's own flag and each ancestor's up to the root, so one inactive parent is
    /// enough for false. A template gives false even with all those flags on.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.mActiveSelf) return false;
            return !IsAsset;
        }
    }

    /// <summary>The scene this object's root belongs to; null for templates.</summary>
    public Scene? scene => transform.root.gameObject.mScene;

    internal Scene? mScene;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// World is told only when the effective state flips. For a child with activeSelf false under
    /// an inactive parent, SetActive(true) sets the flag, but activeInHierarchy is false before and
    /// after, so nothing is propagated. A template just stores the flag.
    /// </summary>
    public void SetActive(bool value)
    {
        if (mActiveSelf == value) return;
        if (IsAsset) { mActiveSelf = value; return; }
        bool wasActive = activeInHierarchy;
        mActiveSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActivation(this, nowActive);
    }

    internal void SetActiveSilently(bool value) => mActiveSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// A RectTransform replaces the plain transform instead of joining it. Asking for a Transform,
    /// a RectTransform already in place or a type World does not allow twice returns the existing
    /// component. Other types are created through their parameterless constructor, public or not.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.AppTypes)]
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) return transform;
        if (type == typeof(RectTransform))
        {
            if (transform is RectTransform rt) return rt;
            return Transform.ReplaceWithRect(this);
        }
        if (World.IsDisallowedDuplicate(this, type))
            return mComponents.First(c => c.GetType() == type);
        var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Attaching and listing come before World.OnComponentAdded because Awake can run before
        // AddComponent returns. It must be able to read gameObject, which throws while unattached,
        // and to find the component with GetComponent.
        comp.Attach(this);
        mComponents.Add(comp);
        World.OnComponentAdded(comp);
        return comp;
    }

    /// <summary>
    /// T may be an interface, as the match is a type test. With several matches the earliest in the
    /// list wins, and destroyed ones are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in mComponents)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object's component first, then its children's depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // activeInHierarchy is false for templates, so they need the extra test to be searchable.
        if (!includeInactive && !activeInHierarchy && !IsAsset) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // The ancestors are checked once here. CollectInChildren tests only each node's own flag,
        // which is enough while it descends from an active node.
        if (includeInactive || activeInHierarchy || IsAsset) CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !mActiveSelf) return;
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in transform.mChildren)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, so the nearest match wins; inactive objects
    /// are searched as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// A live view of the list, not a snapshot: adding a component while enumerating it throws, and
    /// destroyed entries are not filtered out.
    /// </summary>
    public IReadOnlyList<Component> Components => mComponents;

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (public or private, with no parameter or one)
    /// on every behaviour of this object.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        // Loops over a snapshot because a called method may add or remove components, and changing
        // the list during the loop would throw. Disabled behaviours receive the message too, since
        // only IsDestroyed is tested.
        foreach (var c in mComponents.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            received |= MethodCache.TryInvoke(b, methodName, value);
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>
    /// Reaches this object and the active objects below it. An inactive object collects no
    /// behaviours, so RequireReceiver then logs the error.
    /// </summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        foreach (var b in GetComponentsInChildren<Behaviour>(false))
            received |= MethodCache.TryInvoke(b, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"BroadcastMessage {methodName} has no receiver!");
    }

    /// <summary>The first active object with this name (or "a/b" path from a root) in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Find(name);

    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag).FirstOrDefault();

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindWithTag(tag).ToArray();
}

/// <summary>Reflection lookups by method name, cached per type.</summary>
internal static class MethodCache
{
    // with its parameter's type (null when it takes none), as reading the parameters copies them, and its invoker,
    // made here rather than at the first call
    private static readonly Dictionary<(Type, string), (MethodInfo? Method, Type? Parameter, MethodInvoker? Invoker)> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name) => Lookup(type, name).Method;

    /// <summary>
    /// Searches from the most derived type upwards, level by level, because private methods of a
    /// base type are not listed on the derived one. If a type declares Hit() and its base
    /// Hit(float), Hit() wins. Generic methods and those with two or more parameters are passed
    /// over. Misses are cached too, so asking again costs one dictionary lookup.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.AppTypes)]
    private static (MethodInfo? Method, Type? Parameter, MethodInvoker? Invoker) Lookup(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            found = (null, null, null);
            for (var t = type; t is not null && found.Method is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    var parameters = candidate.GetParameters();
                    if (parameters.Length <= 1)
                    {
                        found = (candidate, parameters.Length == 0 ? null : parameters[0].ParameterType, MethodInvoker.Create(candidate));
                        break;
                    }
                }
            }
            Cache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// False means only that no method matched; a method that throws is logged and still counts as
    /// received. A parameterless method ignores arg, and return values are dropped.
    /// </summary>
    public static bool TryInvoke(object target, string name, object? arg)
    {
        var (m, parameter, invoker) = Lookup(target.GetType(), name);
        if (m is null) return false;
        object? converted = parameter is null ? null : ConvertArg(arg, parameter);
        try
        {
            if (parameter is null) invoker!.Invoke(target);
            else invoker!.Invoke(target, converted);
        }
        catch (Exception e)
        {
            // the invoker hands the method's own exceptions on unwrapped
            Log.Error($"{target.GetType().Name}.{name}: {e}");
        }
        return true;
    }

    /// <summary>
    /// Fits the argument to the parameter type. Null becomes the default of a value type, so an int
    /// gets 0. The string "1.5" sent to a float parameter reaches ChangeType, where the invariant
    /// culture reads the point as the decimal sign under any system locale.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.AppTypes)]
    private static object? ConvertArg(object? arg, Type type)
    {
        if (arg is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(arg)) return arg;
        if (type == typeof(string)) return arg.ToString();
        return Convert.ChangeType(arg, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
