using System.Numerics;
using System.Text.Json.Nodes;
using Slowfire.Engine;
using static Slowfire.Tools.LevelGen.TemplateJson;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The six guns and their muzzle flashes. A gun's root is its receiver: it carries the mesh renderer
/// whose material the pick-up highlight swaps ("Entities/weapon/Materials/weapon" ↔ "LightWeapon"),
/// the box collider (off while held) and the rigid body (kinematic while held); the muzzle "FirePos"
/// sits at the front, +z. Guns are drawn larger than life so they read from the top-down camera.
/// </summary>
public static class Weapons
{
    public const string WeaponMaterial = "Entities/weapon/Materials/weapon";
    public const string HighlightMaterial = "Entities/weapon/Materials/LightWeapon";
    const float Size = 1.5f;

    /// <summary>A part of the gun beside the receiver, in metres relative to the grip point.</summary>
    public sealed record Part(string Name, string Mesh, string Material, Vector3 Position, Vector3 Scale, Vector3 Rotation = default);

    public sealed record Gun(string Model, string Flash, Vector3 Receiver, Vector3 ReceiverCentre, Part[] Parts, FlashStyle Style);

    public sealed record FlashStyle(string Color, int Count, float Size, float Speed, float Angle, float Life);

    public static readonly Gun[] All =
    [
        new("Pistol", "fire_pistol", new(0.08f, 0.11f, 0.28f), new(0, 0.03f, 0.08f),
            [new("Grip", "Cube", "Weapon/Grip", new(0, -0.07f, 0), new(0.07f, 0.16f, 0.09f), new(15, 0, 0))],
            new("#FFE08AFF", 8, 0.35f, 2.5f, 15, 0.08f)),
        new("Revolver", "fire_revolver", new(0.08f, 0.1f, 0.36f), new(0, 0.04f, 0.12f),
            [new("Drum", "Cylinder", "Weapon/Accent", new(0, 0.03f, 0.06f), new(0.13f, 0.05f, 0.13f), new(90, 0, 0)),
             new("Grip", "Cube", "Weapon/Grip", new(0, -0.07f, -0.02f), new(0.07f, 0.17f, 0.1f), new(20, 0, 0))],
            new("#FFC25AFF", 12, 0.5f, 3f, 20, 0.1f)),
        new("Smg", "fire_smg", new(0.09f, 0.13f, 0.42f), new(0, 0.04f, 0.12f),
            [new("Magazine", "Cube", "Weapon/Accent", new(0, -0.1f, 0.14f), new(0.06f, 0.2f, 0.08f)),
             new("Grip", "Cube", "Weapon/Grip", new(0, -0.07f, -0.02f), new(0.07f, 0.15f, 0.09f), new(15, 0, 0))],
            new("#FFE9A8FF", 6, 0.3f, 3.5f, 12, 0.06f)),
        new("Rifle", "fire_rifle", new(0.08f, 0.12f, 0.78f), new(0, 0.04f, 0.24f),
            [new("Stock", "Cube", "Weapon/Grip", new(0, 0.01f, -0.22f), new(0.07f, 0.14f, 0.26f)),
             new("Scope", "Cylinder", "Weapon/Accent", new(0, 0.13f, 0.22f), new(0.06f, 0.11f, 0.06f), new(90, 0, 0)),
             new("Grip", "Cube", "Weapon/Grip", new(0, -0.08f, 0), new(0.07f, 0.15f, 0.09f), new(15, 0, 0))],
            new("#FFF1C4FF", 10, 0.4f, 6f, 8, 0.09f)),
        new("Shotgun", "fire_shotgun", new(0.13f, 0.12f, 0.72f), new(0, 0.04f, 0.22f),
            [new("Pump", "Cube", "Weapon/Grip", new(0, -0.04f, 0.36f), new(0.12f, 0.08f, 0.2f)),
             new("Stock", "Cube", "Weapon/Grip", new(0, 0, -0.2f), new(0.09f, 0.15f, 0.24f)),
             new("Band", "Cube", "Weapon/Accent", new(0, 0.04f, 0.5f), new(0.14f, 0.13f, 0.04f))],
            new("#FFB347FF", 18, 0.6f, 4f, 35, 0.12f)),
        new("Blaster", "fire_blaster", new(0.16f, 0.16f, 0.5f), new(0, 0.05f, 0.16f),
            [new("CoilFront", "Cylinder", "Weapon/Glow", new(0, 0.05f, 0.3f), new(0.2f, 0.03f, 0.2f), new(90, 0, 0)),
             new("CoilBack", "Cylinder", "Weapon/Glow", new(0, 0.05f, 0.14f), new(0.2f, 0.03f, 0.2f), new(90, 0, 0)),
             new("Grip", "Cube", "Weapon/Grip", new(0, -0.08f, 0), new(0.08f, 0.16f, 0.1f), new(15, 0, 0))],
            new("#8FEFFFFF", 14, 0.5f, 4f, 30, 0.1f)),
    ];

    public static string MeshPath(Gun g) => $"Entities/weapon/Meshes/{g.Model}";

    /// <summary>
    /// The gun template. The root stays at unit scale, since a holder sets it to 1 in the hand and 1.2 on the
    /// ground; the receiver is a box mesh of its own size rather than a scaled cube.
    /// </summary>
    public static string Model(Gun g)
    {
        var r = g.Receiver * Size;
        Vector3 Local(Vector3 metres) => (metres - g.ReceiverCentre) * Size;
        // the root (the receiver's centre) is what follows the hand, so it sits at the origin
        var root = Node(g.Model, Vector3.Zero,
                Component("MeshFilter", ("sharedMesh", MeshPath(g))),
                new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterial"] = WeaponMaterial },
                Component("BoxCollider", ("size", Vec(r)), ("enabled", false)),
                Component("Rigidbody", ("mass", 0.6f), ("isKinematic", true), ("drag", 0.2f), ("angularDrag", 0.5f), ("continuousCollision", true)))
            .Tagged("Untagged", "Gun");
        foreach (var p in g.Parts)
            root.With(Shape(p.Name, p.Mesh, p.Material, Local(p.Position), p.Scale * Size).Rotated(p.Rotation));
        // the muzzle, just in front of the barrel
        var muzzle = new Vector3(0, g.ReceiverCentre.Y, g.ReceiverCentre.Z + g.Receiver.Z / 2 + 0.03f);
        root.With(Node("FirePos", Local(muzzle)));
        return Write(root);
    }

    /// <summary>The receiver: the built-in cube at the receiver's size, centred on the root.</summary>
    public static string ReceiverMesh(Gun g)
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = g.Receiver * Size;
        static JsonArray Nums(IEnumerable<float> xs) => new(xs.Select(x => (JsonNode)Math.Round(x, 4)).ToArray());
        var mesh = new JsonObject
        {
            ["vertices"] = Nums(cube.vertices.SelectMany(v => new[] { v.X * r.X, v.Y * r.Y, v.Z * r.Z })),
            ["normals"] = Nums(cube.normals.SelectMany(n => new[] { n.X, n.Y, n.Z })),
            ["triangles"] = new JsonArray(cube.triangles.Select(i => (JsonNode)i).ToArray()),
        };
        return mesh.ToJsonString() + "\n";
    }

    /// <summary>A muzzle flash: a short burst in a cone along +z plus a bright core puff; destroyed by its owner after 1.5 s.</summary>
    public static string Flash(Gun g)
    {
        var s = g.Style;
        var burst = Effects.System(duration: 0.2f, loop: false, life: (s.Life * 0.7f, s.Life * 1.3f), speed: (s.Speed * 0.5f, s.Speed),
            size: (s.Size * 0.5f, s.Size), color: s.Color, max: 40, shape: Effects.Cone(s.Angle, 0.02f), burst: s.Count, fadeTo: "#FF6A0000", shrink: true);
        var core = Effects.System(duration: 0.1f, loop: false, life: (0.05f, 0.07f), speed: (0, 0),
            size: (s.Size * 1.4f, s.Size * 1.8f), color: "#FFFFFFFF", max: 2, shape: Effects.Point(), burst: 1, fadeTo: s.Color[..7] + "00", shrink: false);
        return Write(Node(g.Flash, Vector3.Zero, [.. burst]).With(Node("Core", Vector3.Zero, [.. core])));
    }
}
