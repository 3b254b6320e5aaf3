using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Base of everything that lives in a scene. Destroying is deferred to the end of the frame;
/// afterwards <see cref="IsAlive"/> is false. There is no == overloading: test liveness explicitly.
/// </summary>
public abstract class EngineObject
{
    private sealed class State
    {
        public int sNextId = 1;
    }

    private static State S => EngineRuntime.Slot<State>();

    private string mName = "";

    protected EngineObject() => InstanceId = S.sNextId++;

    public int InstanceId { get; }

    public virtual string name
    {
        get => mName;
        set => mName = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame of <see cref="Destroy"/>, or at once by <see cref="DestroyImmediate"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while destruction is queued for the end of this frame.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>True while its OnDisable/OnDestroy calls run; a destroy asked for meanwhile is this same one.</summary>
    internal bool Destroying { get; set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Called once when an asset (mesh, texture …) is destroyed, so its owner can free what it holds.</summary>
    internal virtual void OnAssetDestroyed() { }

    public int GetInstanceID() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        if (obj is Transform)
        {
            Log.Error("Destroying the Transform component is not allowed; destroy its GameObject instead.");
            return;
        }
        World.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys <paramref name="obj"/> now, running OnDisable/OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        if (obj is Transform)
        {
            Log.Error("Destroying the Transform component is not allowed; destroy its GameObject instead.");
            return;
        }
        World.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (and its subtree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || !IsAlive(go)) return;
        var root = go.transform.root.gameObject;
        World.MoveToScene(root, World.DontDestroyScene);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        Cloner.Instantiate(original, parent, instantiateInWorldSpace, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, true, (position, rotation));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, true, (position, rotation));

    public static T? FindObjectOfType<T>() where T : Component => World.FindObjectsOfType<T>(false).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component => World.FindObjectsOfType<T>(includeInactive).ToArray();
}
