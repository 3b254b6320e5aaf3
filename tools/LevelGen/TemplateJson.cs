using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// Building blocks of resource templates in the template reader's format:
/// { name, tag, layer, active, position, rotation, scale, components: [ { type, members… } ], children }.
/// Every drawn shape goes through <see cref="Shape"/>, so the mesh and material conventions live in one place.
/// </summary>
public static class TemplateJson
{
    public const string MaterialFolder = "Materials/";

    public static JsonObject Node(string name, Vector3 position, params JsonNode[] components) => new()
    {
        ["name"] = name,
        ["position"] = Vec(position),
        ["components"] = new JsonArray(components),
        ["children"] = new JsonArray(),
    };

    public static JsonObject With(this JsonObject node, params JsonObject?[] children)
    {
        var list = (JsonArray)node["children"]!;
        foreach (var c in children)
            if (c != null) list.Add(c);
        return node;
    }

    public static JsonObject Tagged(this JsonObject node, string tag, string layer)
    {
        node["tag"] = tag;
        node["layer"] = layer;
        return node;
    }

    public static JsonObject Scaled(this JsonObject node, Vector3 scale)
    {
        node["scale"] = Vec(scale);
        return node;
    }

    public static JsonObject Rotated(this JsonObject node, Vector3 euler)
    {
        node["rotation"] = Vec(euler);
        return node;
    }

    public static JsonObject Inactive(this JsonObject node)
    {
        node["active"] = false;
        return node;
    }

    public static JsonObject AddComponents(this JsonObject node, params JsonObject[] components)
    {
        var list = (JsonArray)node["components"]!;
        foreach (var c in components) list.Add(c);
        return node;
    }

    /// <summary>A built-in shape (Cube, Sphere, Cylinder, Capsule) in a material of the palette, sized by the node's scale.</summary>
    public static JsonObject Shape(string name, string mesh, string material, Vector3 position, Vector3 scale, bool castShadows = true)
    {
        var renderer = new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterial"] = MaterialFolder + material };
        if (!castShadows) renderer["shadowCastingMode"] = "Off";
        return Node(name, position, new JsonObject { ["type"] = "MeshFilter", ["primitive"] = mesh }, renderer).Scaled(scale);
    }

    public static JsonObject Component(string type, params (string member, JsonNode? value)[] members)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (m, v) in members) c[m] = v;
        return c;
    }

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static double Round(float f) => Math.Round(f, 4);

    public static string Write(JsonObject root) => root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
