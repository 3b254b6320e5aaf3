using System.Numerics;
using System.Text.Json;

namespace Slowfire.Config;

/// <summary>A component of a template: its type name, its members that hold text (asset paths among them) and its vectors.</summary>
public sealed record TemplateComponent(string Type, IReadOnlyDictionary<string, string> Texts, IReadOnlyDictionary<string, Vector3> Vectors);

/// <summary>A world-space box of a template: an object's box collider, where no rotation is involved.</summary>
public readonly record struct TemplateBox(TemplateNode Node, Vector3 Min, Vector3 Max);

/// <summary>
/// One object of a resource template as the content check sees it: name, tag, local position and scale,
/// whether it is rotated, components and children.
/// </summary>
public sealed record TemplateNode(string Name, string Tag, Vector3 Position, Vector3 Scale, bool Rotated,
    IReadOnlyList<TemplateComponent> Components, IReadOnlyList<TemplateNode> Children)
{
    /// <summary>This node and every node below it, depth first.</summary>
    public IEnumerable<TemplateNode> Descendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.Descendants())
                yield return d;
    }

    public bool Has(string componentType) => Components.Any(c => c.Type == componentType);

    /// <summary>The box colliders at and below this node in the template's space; rotated branches are left out.</summary>
    public IEnumerable<TemplateBox> Boxes() => Boxes(Vector3.Zero, Vector3.One);

    IEnumerable<TemplateBox> Boxes(Vector3 parentPosition, Vector3 parentScale)
    {
        if (Rotated) yield break;
        var position = parentPosition + parentScale * Position;
        var scale = parentScale * Scale;
        foreach (var c in Components.Where(c => c.Type == "BoxCollider"))
        {
            var size = c.Vectors.GetValueOrDefault("size", Vector3.One) * Vector3.Abs(scale);
            var centre = position + scale * c.Vectors.GetValueOrDefault("center", Vector3.Zero);
            yield return new TemplateBox(this, centre - size / 2, centre + size / 2);
        }
        foreach (var child in Children)
            foreach (var b in child.Boxes(position, scale))
                yield return b;
    }

    public static TemplateNode Parse(JsonElement e)
    {
        string Str(string member) => e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var components = e.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array
            ? cs.EnumerateArray().Where(c => c.ValueKind == JsonValueKind.Object).Select(ParseComponent).ToList()
            : new List<TemplateComponent>();
        var children = e.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array
            ? ch.EnumerateArray().Select(Parse).ToList()
            : new List<TemplateNode>();
        var rotated = e.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Array &&
                      r.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetDouble() : 1).ToArray() is var q &&
                      !(q.Length == 3 && q.All(v => v == 0) || q.Length == 4 && q[0] == 0 && q[1] == 0 && q[2] == 0);
        var scale = e.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number ? new Vector3(sc.GetSingle()) : Vec(e, "scale") ?? Vector3.One;
        return new TemplateNode(Str("name"), Str("tag"), Vec(e, "position") ?? Vector3.Zero, scale, rotated, components, children);
    }

    static Vector3? Vec(JsonElement e, string member)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return null;
        var xyz = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0f).ToArray();
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    static TemplateComponent ParseComponent(JsonElement c)
    {
        var texts = c.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String)
            .ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
        var vectors = c.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Array)
            .Select(p => (p.Name, Vec(c, p.Name))).Where(p => p.Item2 != null)
            .ToDictionary(p => p.Name, p => p.Item2!.Value, StringComparer.Ordinal);
        return new TemplateComponent(texts.GetValueOrDefault("type", ""), texts, vectors);
    }
}
