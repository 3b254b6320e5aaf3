using System.Numerics;
using System.Text.Json.Nodes;
using static Slowfire.Tools.LevelGen.TemplateJson;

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
        var midZ = LevelLayout.FloorStartZ + level.Length / 2;
        var floor = Solid("Floor", new(0, -FloorThickness / 2, midZ), new(level.Width, FloorThickness, level.Length), "Level/Floor");

        // the ground round the walled floor, so the camera never looks into the void; nothing stands on it
        var surround = Shape("Surround", "Cube", "Level/Surround", new(0, -0.3f, midZ), new(level.Width + 60, 0.5f, level.Length + 60), castShadows: false);

        var stripes = Node("Stripes", Vector3.Zero);
        for (float z = LevelLayout.FloorStartZ + StripeEvery; z < level.EndZ - 0.5f; z += StripeEvery)
            stripes.With(Shape("Stripe", "Cube", "Level/FloorStripe", new(0, 0.005f, z), new(level.Width, 0.01f, 0.35f), castShadows: false));

        var walls = Node("Walls", Vector3.Zero);
        foreach (var b in level.BoundaryWalls().Concat(level.Walls))
            walls.With(Capped("Wall", b, "Level/Wall", "Level/WallCap"));

        var crates = Node("Crates", Vector3.Zero);
        foreach (var b in level.Crates)
            crates.With(Capped("Crate", b, "Level/Crate", "Level/CrateLid"));

        var exit = Node("TransferNode", new(level.Exit.X, 0, level.Exit.Z)).With(
            Shape("Pad", "Cylinder", "Level/ExitPad", new(0, 0.02f, 0), new(1.8f, 0.02f, 1.8f), castShadows: false),
            Shape("Glow", "Cylinder", "Level/ExitGlow", new(0, 0.05f, 0), new(1.1f, 0.01f, 1.1f), castShadows: false));

        return TemplateJson.Write(Node(level.Name, Vector3.Zero).With(floor, surround, stripes, walls, crates, exit));
    }

    /// <summary>A box that blocks characters and bullets: tag and layer "Block", a unit box collider scaled with it.</summary>
    static JsonObject Solid(string name, Vector3 position, Vector3 size, string material) =>
        Shape(name, "Cube", material, position, size)
            .Tagged("Block", "Block")
            .AddComponents(Component("BoxCollider", ("size", Vec(Vector3.One))));

    /// <summary>A solid box with a lighter cap on top, so it reads from above.</summary>
    static JsonObject Capped(string name, Block b, string side, string top)
    {
        // the cap is a child of the scaled body, so it is sized in the body's local units
        var cap = Shape("Cap", "Cube", top, new(0, 0.5f + CapThickness / (2 * b.H), 0), new(1.02f, CapThickness / b.H, 1.02f));
        return Solid(name, new(b.X, b.H / 2, b.Z), new(b.W, b.H, b.D), side).With(cap);
    }
}
