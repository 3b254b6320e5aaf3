using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// Writes a level layout as a resource template: the floor, the walls round it and inside it and the
/// crates (all tagged "Block", with box colliders), floor stripes for a sense of speed, and the exit
/// marker "TransferNode" as a direct child of the root.
/// </summary>
public static class LevelTemplate
{
    const float FloorThickness = 0.5f;
    const float CapThickness = 0.08f;
    const float StripeEvery = 4f;

    public static string Write(LevelLayout level)
    {
        var children = new JsonArray();
        var midZ = LevelLayout.FloorStartZ + level.Length / 2;
        children.Add(Block("Floor", "Block", new(0, -FloorThickness / 2, midZ), new(level.Width, FloorThickness, level.Length), nameof(Palette.Floor), collider: true));

        var stripes = new JsonArray();
        for (float z = LevelLayout.FloorStartZ + StripeEvery; z < level.EndZ - 0.5f; z += StripeEvery)
            stripes.Add(Block("Stripe", "Untagged", new(0, 0.005f, z), new(level.Width, 0.01f, 0.35f), nameof(Palette.FloorStripe), collider: false));
        children.Add(Group("Stripes", stripes));

        var walls = new JsonArray();
        foreach (var b in level.BoundaryWalls().Concat(level.Walls))
            walls.Add(Capped("Wall", b, nameof(Palette.Wall), nameof(Palette.WallCap)));
        children.Add(Group("Walls", walls));

        var crates = new JsonArray();
        foreach (var b in level.Crates)
            crates.Add(Capped("Crate", b, nameof(Palette.Crate), nameof(Palette.CrateLid)));
        children.Add(Group("Crates", crates));

        children.Add(Exit(level));

        var root = Node(level.Name, "Untagged", new(0, 0, 0), new(1, 1, 1), new JsonArray(), children);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>A box with a lighter cap on top, so it reads from above.</summary>
    static JsonObject Capped(string name, Block b, string side, string top)
    {
        var body = Block(name, "Block", new(b.X, b.H / 2, b.Z), new(b.W, b.H, b.D), side, collider: true);
        // the cap is a child of a unit-scaled body, so it is sized in the body's local units
        var cap = Node("Cap", "Untagged", new(0, 0.5f + CapThickness / (2 * b.H), 0), new(1.02f, CapThickness / b.H, 1.02f),
            new JsonArray([.. Shape("Cube", top)]), new JsonArray());
        ((JsonArray)body["children"]!).Add(cap);
        return body;
    }

    static JsonObject Exit(LevelLayout level)
    {
        var pad = Node("Pad", "Untagged", new(0, 0.02f, 0), new(1.8f, 0.04f, 1.8f), new JsonArray([.. Shape("Cylinder", nameof(Palette.ExitPad))]), new JsonArray());
        var glow = Node("Glow", "Untagged", new(0, 0.05f, 0), new(1.1f, 0.02f, 1.1f), new JsonArray([.. Shape("Cylinder", nameof(Palette.ExitGlow))]), new JsonArray());
        return Node("TransferNode", "Untagged", new(level.Exit.X, 0, level.Exit.Z), new(1, 1, 1), new JsonArray(), new JsonArray(pad, glow));
    }

    static JsonObject Block(string name, string tag, System.Numerics.Vector3 pos, System.Numerics.Vector3 size, string material, bool collider)
    {
        var components = new JsonArray([.. Shape("Cube", material)]);
        if (collider) components.Add(new JsonObject { ["type"] = "BoxCollider", ["size"] = Vec(new(1, 1, 1)) });
        return Node(name, tag, pos, size, components, new JsonArray());
    }

    static JsonObject Group(string name, JsonArray children) =>
        Node(name, "Untagged", new(0, 0, 0), new(1, 1, 1), new JsonArray(), children);

    /// <summary>The components that draw a built-in shape in one of the palette's materials.</summary>
    static IEnumerable<JsonObject> Shape(string mesh, string material)
    {
        yield return new JsonObject { ["type"] = "MeshFilter", ["sharedMesh"] = "Primitives/" + mesh };
        yield return new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterial"] = "Materials/Level/" + material };
    }

    static JsonObject Node(string name, string tag, System.Numerics.Vector3 pos, System.Numerics.Vector3 scale, JsonArray components, JsonArray children) => new()
    {
        ["name"] = name,
        ["tag"] = tag,
        ["layer"] = tag == "Block" ? "Block" : "Default",
        ["active"] = true,
        ["position"] = Vec(pos),
        ["scale"] = Vec(scale),
        ["components"] = components,
        ["children"] = children,
    };

    static JsonArray Vec(System.Numerics.Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static double Round(float f) => Math.Round(f, 4);
}
