/*
 * Copies a live object tree in two steps. CopyTree builds detached objects with fresh components
 * and records every source and its copy in a map; CopyFields then fills the component fields, with
 * Remap swapping references through that map. Instantiate drives both, gives the clone its scene
 * or parent and its pose, calls OnCloned and activates it last. The map lives for one call, while
 * sFields keeps the field lists per type under a lock.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Slowfire.Engine;

/// <summary>
/// Deep copies of object trees. Component fields are copied by reflection; references to objects and
/// components inside the copied tree are remapped to their copies, lists and arrays are copied,
/// other references (meshes, materials, clips) are shared. Fields marked [NotCloned] and delegates are skipped.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by type alone, although FieldsOf also takes declaredOnly. That works because
    /// RectTransform is asked for only with declaredOnly set, and other types only without it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> sFields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldSpace, (Vector3 pos, Quaternion rot)? pose) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object you want to instantiate is null or destroyed.", nameof(original));
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"cannot instantiate a {original.GetType().Name}", nameof(original));

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Closed in the finally, so a throw while copying does not leave the batch open;
        // activation is reached only on success.
        World.BeginBatch();
        GameObject clone;
        try
        {
            clone = CopyTree(srcRoot, map);
            clone.name = srcRoot.name + "(Clone)";
            // Runs once the whole tree exists, so a root field that points at a component deep in
            // the tree finds its copy in the map. CopyTree has already dealt with the transforms.
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);

            var srcWorldPos = srcRoot.transform.position;
            var srcWorldRot = srcRoot.transform.rotation;
            if (parent is not null) clone.transform.SetParent(parent, false);
            else
            {
                World.AddRoot(clone, World.ActiveScene);
                World.SetAssetState(clone, false);
            }
            // Copies keep the original's world pose (a template's is its own pose) unless placed locally under a parent.
            if (pose is { } p) clone.transform.SetPositionAndRotation(p.pos, p.rot);
            else if (worldSpace || parent is null) clone.transform.SetPositionAndRotation(srcWorldPos, srcWorldRot);

            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc) dc.OnCloned(sc);
        }
        finally
        {
            World.EndBatch(null);
        }
        World.EndBatch_Activate(clone);
        return (T)map[original];
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.AppTypes)]
    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        map[src] = dst;
        // The rect has to replace the plain transform before the pose is copied and the map entry
        // made, or both would use the replaced one. The unfinished map does no harm here: the
        // copied fields are vectors and a flag.
        if (src.transform is RectTransform srt)
        {
            var drt = Transform.ReplaceWithRect(dst);
            CopyFields(srt, drt, map, typeof(RectTransform));
        }
        dst.transform.CopyPoseFrom(src.transform);
        map[src.transform] = dst.transform;
        foreach (var c in src.mComponents)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(dst);
            dst.mComponents.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.mChildren)
        {
            if (child.gameObject.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, map);
            cc.transform.mParent = dst.transform;
            dst.transform.mChildren.Add(cc.transform);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map, Type? only = null)
    {
        foreach (var f in FieldsOf(only ?? src.GetType(), only is not null))
            f.SetValue(dst, Remap(f.GetValue(src), map));
        // The field walk stops below Behaviour, so enabled is carried over here. mAwoken and
        // mStarted are not copied, which lets the copy go through its own lifecycle.
        if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.AppTypes)]
    private static FieldInfo[] FieldsOf(Type type, bool declaredOnly)
    {
        lock (sFields)
        {
            if (sFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Climbs type by type because reflection does not list a base type's private fields on
            // the derived type. Stopping at the engine bases keeps state such as mGameObject from
            // being overwritten.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotClonedAttribute), false)) continue;
                    // Events are stored in delegate fields too, so the copy starts without the
                    // original's subscribers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
                if (declaredOnly) break;
            }
            return sFields[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Recurses into lists and arrays: a List holding one component from inside the tree and one
    /// from outside becomes a new List with the first swapped for its copy and the second
    /// unchanged.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.ListTypes)]
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            // Dictionaries and plain class instances end here, so original and copy hold the same
            // instance.
            default: return value;
        }
    }
}
