namespace Slowfire.Engine;

/// <summary>
/// Assets by path below <c>assets/Resources</c>: "/"-separated, relative, without extension ("Entities/Player");
/// "." and ".." parts are refused. Built in: <see cref="TextAsset"/> (.txt, .json, .csv, .bytes), templates
/// (<see cref="GameObject"/> from .json, built once as a detached template; copy it with Instantiate) and, for a
/// component type, that component on a template's root. Other subsystems add kinds with
/// <see cref="RegisterLoader{T}"/> from their Install step. Loaded assets are cached until unloaded. Main thread only.
/// <para>
/// A template is one object tree: <c>{ "name", "tag", "layer": "UI" | 5, "active": false,
/// "position": [x,y,z], "rotation": [euler x,y,z] | [qx,qy,qz,qw], "scale": [x,y,z] | s,
/// "rect": { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "offsetMin", "offsetMax" },
/// "components": [ { "type": "BoxCollider", "size": [1,2,1], … } ], "children": [ … ] }</c> (pose values are local;
/// "rect" makes the transform a <see cref="RectTransform"/>). A child <c>{ "template": "Entities/Gun", … }</c> is a
/// copy of that template; its other keys override or add. Component types are found by short or full name
/// (<see cref="ComponentTypes"/>); members are fields (any visibility) or settable properties, by exact name, then
/// ignoring case. Values: numbers, bools, strings, enum names, vectors and rects as arrays, colours "#RRGGBB[AA]" or
/// [r,g,b(,a)], layer masks as layer names, arrays and lists of values, plain data objects as JSON objects, an asset
/// as its resource path (for a member whose type a loader makes), and <c>{ "ref": "a/b" }</c> for an object in the
/// same tree by child names from the root ("" is the root) — the member's type picks the GameObject, its transform
/// or a component. Faults are logged with the template, object path and member; the rest still loads.
/// </para>
/// </summary>
public static class Resources
{
    private sealed record Loader(Type Type, Func<string, string, object?> Load);

    private sealed class State
    {
        public readonly List<Loader> sLoaders = [new(typeof(TextAsset), (full, _) => LoadText(full)), new(typeof(GameObject), LoadTemplate)];
        public readonly Dictionary<(string path, Type type), object> sCache = new();
        // After UnloadUnusedAssets: assets still referenced somewhere are found again instead of loaded twice.
        public readonly Dictionary<(string path, Type type), WeakReference<object>> sReleased = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>The file kinds a <see cref="TextAsset"/> is read from, in the order they are looked for.</summary>
    public static IReadOnlyList<string> TextExtensions { get; } = Array.AsReadOnly(new[] { ".txt", ".json", ".csv", ".bytes" });

    /// <summary>
    /// Adds an asset kind: <paramref name="load"/> gets the absolute path without extension, picks its own
    /// extensions and returns null when nothing is there. A later registration for the same type replaces the earlier.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        S.sLoaders.RemoveAll(l => l.Type == typeof(T));
        S.sLoaders.Add(new Loader(typeof(T), (full, _) => load(full)));
    }

    /// <summary>Whether some loader produces assets assignable to <paramref name="type"/> (component types come from templates).</summary>
    public static bool CanLoad(Type type) =>
        type != typeof(object) && (IsTemplateComponent(type) || S.sLoaders.Any(l => type.IsAssignableFrom(l.Type)));

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// The asset at <paramref name="path"/> of <paramref name="type"/> (or a subtype); for a component type, that
    /// component on the template's root. Null and an error line when there is none.
    /// </summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsTemplateComponent(type))
        {
            if (Load(path, typeof(GameObject)) is not GameObject template) return null;
            var component = template.GetComponent(type);
            if (component is null) Log.Error($"Resources.Load: the template '{path}' has no {type.Name}.");
            return component;
        }
        // Loaded before: found without resolving the path again (shots and sounds load theirs every time).
        foreach (var loader in S.sLoaders)
            if (type.IsAssignableFrom(loader.Type) && S.sCache.TryGetValue((path, loader.Type), out var loaded)) return loaded;
        var root = AssetPaths.ResourcesRoot;
        if (root is null)
        {
            Log.Error($"Resources.Load: no assets folder, so nothing at '{path}'.");
            return null;
        }
        var full = AssetPaths.Resolve(root, path);
        if (full is null)
        {
            Log.Error($"Resources.Load: '{path}' is not a resource path (relative, '/'-separated, no '.' or '..' parts).");
            return null;
        }
        foreach (var loader in S.sLoaders)
        {
            if (!type.IsAssignableFrom(loader.Type)) continue;
            var key = (path!, loader.Type);
            if (S.sCache.TryGetValue(key, out var cached)) return cached;
            if (S.sReleased.Remove(key, out var weak) && weak.TryGetTarget(out var kept) && kept is not EngineObject { IsDestroyed: true })
                return S.sCache[key] = kept;
            object? asset;
            try { asset = loader.Load(full, path!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                Log.Error($"Resources.Load: reading '{path}' as {loader.Type.Name} failed: {e.Message}");
                continue;
            }
            if (asset is null) continue;
            if (asset is EngineObject eo && eo.name.Length == 0) eo.name = Path.GetFileName(path!);
            return S.sCache[key] = asset;
        }
        Log.Error($"Resources.Load: no {type.Name} at '{path}'.");
        return null;
    }

    private static bool IsTemplateComponent(Type type) => typeof(Component).IsAssignableFrom(type);

    /// <summary>Forgets a loaded asset and destroys it (engine objects), so the next load reads it afresh.</summary>
    public static void UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        foreach (var key in S.sCache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToArray()) S.sCache.Remove(key);
        foreach (var key in S.sReleased.Where(kv => kv.Value.TryGetTarget(out var t) && ReferenceEquals(t, asset)).Select(kv => kv.Key).ToArray())
            S.sReleased.Remove(key);
        if (asset is EngineObject eo) EngineObject.DestroyImmediate(eo);
    }

    /// <summary>
    /// Drops the cache's hold on every asset; those nothing else refers to are collected, those still in use
    /// are handed out again by later loads. Completes at once.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        foreach (var (key, asset) in S.sCache) S.sReleased[key] = new WeakReference<object>(asset);
        S.sCache.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        foreach (var key in S.sReleased.Where(kv => !kv.Value.TryGetTarget(out _)).Select(kv => kv.Key).ToArray()) S.sReleased.Remove(key);
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    private static TextAsset? LoadText(string fullWithoutExt)
    {
        foreach (var ext in TextExtensions)
        {
            var file = fullWithoutExt + ext;
            if (File.Exists(file)) return new TextAsset(File.ReadAllBytes(file), Path.GetFileName(fullWithoutExt));
        }
        return null;
    }

    private static GameObject? LoadTemplate(string fullWithoutExt, string path)
    {
        var file = fullWithoutExt + ".json";
        return File.Exists(file) ? TemplateReader.ReadTemplate(File.ReadAllText(file), path) : null;
    }
}
