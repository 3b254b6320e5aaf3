/*
 * Turns template and scene JSON into detached object trees in two passes. ReadTemplate and
 * ReadScene parse the text and let BuildObject hang objects under a temporary holder, applying
 * their own keys, queuing their components in mPending and recursing into children. Only then is
 * mRefRoot set and ApplyMembers run, while the JsonDocument is still open, because the queued
 * entries read from it. Each call makes its own reader, but the set of templates in progress is
 * shared through the engine slot so that a template reached again during its own build is refused.
 */
using System.Collections.Frozen;
using System.Numerics;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// Builds object trees from template and scene JSON. One object is
/// <c>{ "name", "tag", "layer" (name or number), "active", "position", "rotation" (euler degrees), "scale",
/// "rect": { "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax" },
/// "components": [ { "type": "BoxCollider", member: value, … } ], "children": [ … ] }</c>;
/// an object with <c>"template": "Entities/…"</c> starts as a copy of that template, and its other keys
/// override or add to it. The tree is built first and component members are set afterwards, so
/// <c>{ "ref": "a/b" }</c> may point anywhere in it. Errors name the source, the object path and the member, and
/// the build goes on without the faulty part.
/// </summary>
internal sealed partial class TemplateReader
{
    private static readonly JsonDocumentOptions sJsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private sealed class State
    {
        /// <summary>
        /// Holds the paths whose ReadTemplate call is still running. Comparison is by exact case.
        /// </summary>
        public readonly HashSet<string> sTemplatesBuilding = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up on each use because a reset replaces the holder; a stored reference would keep
    /// pointing at the old one.
    /// </summary>
    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// A key handled in BuildObject or ApplyObjectKeys must be listed here too, or it is applied
    /// and still logged as unknown.
    /// </summary>
    private static readonly FrozenSet<string> sObjectKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "rect", "position", "rotation", "scale", "components", "children", "template",
    }.ToFrozenSet(StringComparer.Ordinal);

    private readonly string mSource;
    /// <summary>
    /// Filled parent before child, in JSON order. Components that arrive with a copied template are
    /// not queued, only those from this document's entries.
    /// </summary>
    private readonly List<PendingComponent> mPending = new();
    /// <summary>
    /// Null until the tree is built; FindRef searches from it, so it must be assigned before
    /// ApplyMembers runs.
    /// </summary>
    private GameObject mRefRoot = null!;
    /// <summary>
    /// True for a scene, where the search root is the holder and not one of the scene's own
    /// objects.
    /// </summary>
    private bool mRootIsHolder;

    /// <summary>
    /// Entry is a view into the parsed document and becomes unusable once that is disposed.
    /// ObjectPath is kept for error messages.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Entry, string ObjectPath);

    private TemplateReader(string source) => mSource = source;

    /// <summary>A detached template from the JSON of the resource at <paramref name="resourcePath"/>; null when unusable.</summary>
    public static GameObject? ReadTemplate(string json, string resourcePath)
    {
        var reader = new TemplateReader($"template '{resourcePath}'");
        // The using scope lasts to the end of the method, which keeps the queued entries readable
        // in ApplyMembers.
        using var doc = reader.Parse(json);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{reader.mSource}: the top level must be an object.");
            return null;
        }
        // Add returns false when this path is already being built further up the call stack. This
        // exit lies before the try, so the outer call's entry is not removed by the finally block.
        if (!S.sTemplatesBuilding.Add(resourcePath))
        {
            Log.Error($"{reader.mSource} includes itself.");
            return null;
        }
        try
        {
            var holder = GameObject.CreateTemplate("holder");
            // An unnamed root takes the last path segment as its name: "Entities/Door" gives
            // "Door".
            var root = reader.BuildObject(doc.RootElement, holder.transform, "", resourcePath.Split('/')[^1]);
            if (root is null) return null;
            // References are searched below the root, so a path inside a template leaves out the
            // root's own name.
            reader.mRefRoot = root;
            reader.ApplyMembers();
            root.transform.SetParent(null, false);
            return root;
        }
        finally
        {
            // Runs on failure as well; a path left behind would make later loads report that the
            // template includes itself.
            S.sTemplatesBuilding.Remove(resourcePath);
        }
    }

    /// <summary>
    /// The root objects of a scene, detached: <c>{ "objects": [ … ] }</c>. References in a scene start at a
    /// root's name ("Canvas/Image").
    /// </summary>
    public static List<GameObject> ReadScene(string json, string sceneName)
    {
        var reader = new TemplateReader($"scene '{sceneName}'");
        var roots = new List<GameObject>();
        using var doc = reader.Parse(json);
        if (doc is null) return roots;
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{reader.mSource}: expected {{ \"objects\": [ … ] }}.");
            return roots;
        }
        var holder = GameObject.CreateTemplate(sceneName);
        // An entry that cannot be built is logged and left out, and the remaining roots are still
        // read.
        foreach (var e in objects.EnumerateArray())
        {
            var go = reader.BuildObject(e, holder.transform, "");
            if (go is not null) roots.Add(go);
        }
        // With the holder as search root, the first segment of a reference is the name of a scene
        // root.
        reader.mRefRoot = holder;
        reader.mRootIsHolder = true;
        reader.ApplyMembers();
        // Detaching has to wait until ApplyMembers is done, since references find the roots
        // through the holder.
        foreach (var go in roots) go.transform.SetParent(null, false);
        return roots;
    }

    private JsonDocument? Parse(string json)
    {
        try { return JsonDocument.Parse(json, sJsonOptions); }
        catch (JsonException e)
        {
            Log.Error($"{mSource}: invalid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Returns null only when no object could be made. Later errors are logged and the object is
    /// kept. Nested calls ignore the result because a child is attached through its parent.
    /// </summary>
    private GameObject? BuildObject(JsonElement e, Transform parent, string parentPath, string defaultName = "GameObject")
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{mSource}, below '{parentPath}': an object entry must be a JSON object.");
            return null;
        }
        // A name that is not a string counts as missing, so the template's name or the default is
        // used.
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        GameObject go;
        if (e.TryGetProperty("template", out var tpl))
        {
            // A non-string "template" gives a null path and ends in the same error as a failed
            // load.
            var path = tpl.ValueKind == JsonValueKind.String ? tpl.GetString() : null;
            var original = path is null ? null : Resources.Load<GameObject>(path);
            if (original is null)
            {
                Log.Error($"{mSource}, below '{parentPath}': no template '{path}' to copy.");
                return null;
            }
            // The copy brings its own children and components. The keys handled below change its
            // settings, while "components" and "children" add to what is there.
            go = EngineObject.Instantiate(original, parent);
            go.name = name ?? original.name;
        }
        else
        {
            go = GameObject.CreateTemplate(name ?? defaultName);
            go.transform.SetParent(parent, false);
        }
        // Paths in messages include the root: "Canvas", then "Canvas/Image".
        var objPath = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;

        foreach (var p in e.EnumerateObject())
            if (!sObjectKeys.Contains(p.Name)) Log.Error($"{mSource}, object '{objPath}': unknown key '{p.Name}'.");

        // Comes before the components, so code run by AddComponent finds the tag, layer and pose
        // already in place.
        ApplyObjectKeys(go, e, objPath);

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Log.Error($"{mSource}, object '{objPath}': \"components\" must be an array.");
            else foreach (var c in comps.EnumerateArray()) AddComponent(go, c, objPath);
        }
        if (e.TryGetProperty("children", out var children))
        {
            // The parent's components are queued before this recursion, so their members are also
            // set before the children's.
            if (children.ValueKind != JsonValueKind.Array) Log.Error($"{mSource}, object '{objPath}': \"children\" must be an array.");
            else foreach (var c in children.EnumerateArray()) BuildObject(c, go.transform, objPath);
        }
        return go;
    }

    /// <summary>
    /// Keys are applied in document order, so the last of a duplicated key wins. A bad value is
    /// logged and the next key is still tried.
    /// </summary>
    private void ApplyObjectKeys(GameObject go, JsonElement e, string objPath)
    {
        // A rect transform replaces the plain one before the pose is set, so the pose lands on the rect.
        e.TryGetProperty("rect", out var rect);
        // A missing "rect" leaves the element Undefined, which tells it apart from a value of the
        // wrong kind. An empty object still adds a RectTransform.
        if (rect.ValueKind == JsonValueKind.Object) go.AddComponent<RectTransform>();
        else if (rect.ValueKind != JsonValueKind.Undefined) Log.Error($"{mSource}, object '{objPath}': \"rect\" must be an object.");
        // Must be read after the step above; a reference taken earlier would be to the transform
        // that was replaced.
        var t = go.transform;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            try
            {
                switch (p.Name)
                {
                    case "tag": go.tag = v.GetString() ?? "Untagged"; break;
                    case "layer": go.layer = ReadLayer(v); break;
                    case "active": go.SetActive(v.GetBoolean()); break;
                    case "position": t.localPosition = (Vector3)ConvertValue(v, typeof(Vector3))!; break;
                    case "rotation": t.localRotation = (Quaternion)ConvertValue(v, typeof(Quaternion))!; break;
                    case "scale":
                        // A single number scales evenly: 2 becomes (2, 2, 2).
                        t.localScale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : (Vector3)ConvertValue(v, typeof(Vector3))!;
                        break;
                }
            }
            catch (Exception ex) when (ex is TemplateValueException or InvalidOperationException or FormatException or ArgumentException)
            {
                Log.Error($"{mSource}, object '{objPath}', {p.Name}: {ex.Message}");
            }
        }
        // Follows the loop, so rect values are written after "position". A copied RectTransform is
        // left alone when there is no "rect" key.
        if (t is RectTransform rt && rect.ValueKind == JsonValueKind.Object) ApplyRect(rt, rect, objPath);
    }

    /// <summary>
    /// A number is used as the layer index directly, while a name must be known; the exception is
    /// logged by ApplyObjectKeys.
    /// </summary>
    private static int ReadLayer(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetInt32();
        var name = v.GetString() ?? "";
        int layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw new TemplateValueException($"unknown layer '{name}'");
    }

    private void ApplyRect(RectTransform rt, JsonElement rect, string objPath)
    {
        // Anchors and pivot first: the position and size are read against them.
        string[] order = { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "offsetMin", "offsetMax" };
        foreach (var p in rect.EnumerateObject())
            if (Array.IndexOf(order, p.Name) < 0) Log.Error($"{mSource}, object '{objPath}': unknown rect key '{p.Name}'.");
        // Walks the fixed order, not the document's, so the order of keys in the JSON has no
        // effect on the result.
        foreach (var key in order)
        {
            // An absent key leaves the current value, such as one copied from a template.
            if (!rect.TryGetProperty(key, out var v)) continue;
            Vector2 value;
            try { value = (Vector2)ConvertValue(v, typeof(Vector2))!; }
            catch (TemplateValueException ex)
            {
                Log.Error($"{mSource}, object '{objPath}', rect.{key}: {ex.Message}");
                continue;
            }
            switch (key)
            {
                case "anchorMin": rt.anchorMin = value; break;
                case "anchorMax": rt.anchorMax = value; break;
                case "pivot": rt.pivot = value; break;
                case "sizeDelta": rt.sizeDelta = value; break;
                case "anchoredPosition": rt.anchoredPosition = value; break;
                case "offsetMin": rt.offsetMin = value; break;
                case "offsetMax": rt.offsetMax = value; break;
            }
        }
    }

    /// <summary>
    /// Only creates the component and queues its entry; members wait because a "ref" may name an
    /// object not built yet.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement entry, string objPath)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{mSource}, object '{objPath}': a component entry needs a \"type\" name.");
            return;
        }
        var name = typeName.GetString()!;
        // A blank name skips the lookup and is reported as an unknown type.
        var type = string.IsNullOrWhiteSpace(name) ? null : ComponentTypes.Resolve(name);
        if (type is null)
        {
            Log.Error($"{mSource}, object '{objPath}': unknown component type '{name}'.");
            return;
        }
        Component comp;
        // A constructor's own exception may arrive wrapped, so the log uses the innermost one.
        try { comp = go.AddComponent(type); }
        catch (Exception ex) when (ex is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            Log.Error($"{mSource}, object '{objPath}': cannot add {name}: {ex.GetBaseException().Message}");
            return;
        }
        // Reached only after a successful add, so ApplyMembers does not meet a missing component.
        mPending.Add(new PendingComponent(comp, entry, objPath));
    }

    private GameObject? FindRef(string path)
    {
        // An empty path or "." means the template root itself. In a scene it yields null, which
        // ResolveRef reports as no object at that path.
        if (path is "" or ".") return mRootIsHolder ? null : mRefRoot;
        return mRefRoot.transform.Find(path)?.gameObject;
    }
}
