using System.Numerics;
using System.Text.Json.Nodes;
using static Slowfire.Tools.LevelGen.TemplateJson;

namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The two characters, built from blocks: "player01" in teal with a white helmet, "player02" (the enemies)
/// in crimson with a black cap, so friend and foe differ at a glance from above. Each has a capsule
/// collider and an upright rigid body on the root, the animated body "Model" with the "Gun" mount in the
/// right hand, and the ragdoll "Bip001" (inactive until death): the same limbs as rigid bodies with
/// colliders, joined at neck, shoulders, elbows, hips and knees, "Bip001 Pelvis" at its root.
/// </summary>
public static class Characters
{
    public sealed record Look(string Name, string Body, string Legs, string Hat, bool RoundHelmet);

    public static readonly Look Player = new("player01", "Character/PlayerBody", "Character/PlayerLegs", "Character/PlayerHelmet", true);
    public static readonly Look Enemy = new("player02", "Character/EnemyBody", "Character/EnemyLegs", "Character/EnemyCap", false);

    // body measures (metres; feet at y = 0, facing +z)
    static readonly Vector3 Torso = new(0.56f, 0.6f, 0.34f);
    static readonly Vector3 Limb = new(0.16f, 0.44f, 0.18f);
    static readonly Vector3 Leg = new(0.2f, 0.46f, 0.22f);
    const float HeadSize = 0.42f;
    const float HipY = 0.92f, ShoulderY = 1.46f, NeckY = 1.56f;

    public static string Write(Look look)
    {
        var root = Node(look.Name, Vector3.Zero,
                Component("CapsuleCollider", ("center", Vec(new(0, 0.9f, 0))), ("radius", 0.35f), ("height", 1.8f)),
                Component("Rigidbody", ("mass", 1f), ("drag", 1.5f), ("angularDrag", 0.5f), ("constraints", "FreezeRotation")))
            .With(Model(look), Ragdoll(look));
        return TemplateJson.Write(root);
    }

    static JsonObject Hat(Look look, Vector3 at) => look.RoundHelmet
        ? Shape("Helmet", "Sphere", look.Hat, at + new Vector3(0, 0.09f, 0), new(0.47f, 0.3f, 0.47f))
        : Shape("Cap", "Cube", look.Hat, at + new Vector3(0, 0.16f, 0.02f), new(0.46f, 0.14f, 0.5f));

    /// <summary>The living body, moved by the animator; the arms reach forward to hold the gun.</summary>
    static JsonObject Model(Look look)
    {
        var armR = Node("ArmR", new(0.36f, ShoulderY, 0)).Rotated(new(-80, 0, 0))
            .With(Shape("Sleeve", "Cube", look.Body, new(0, -0.2f, 0), Limb),
                  Shape("Hand", "Sphere", "Character/Skin", new(0, -0.46f, 0), new(0.14f, 0.14f, 0.14f)));
        var armL = Node("ArmL", new(-0.36f, ShoulderY, 0)).Rotated(new(-70, 25, 0))
            .With(Shape("Sleeve", "Cube", look.Body, new(0, -0.2f, 0), Limb),
                  Shape("Hand", "Sphere", "Character/Skin", new(0, -0.46f, 0), new(0.14f, 0.14f, 0.14f)));
        return Node("Model", Vector3.Zero).With(
            Node("LegL", new(-0.13f, HipY, 0)).With(
                Shape("Leg", "Cube", look.Legs, new(0, -0.4f, 0), Leg with { Y = 0.8f }),
                Shape("Boot", "Cube", "Character/Boots", new(0, -0.82f, 0.04f), new(0.22f, 0.16f, 0.3f))),
            Node("LegR", new(0.13f, HipY, 0)).With(
                Shape("Leg", "Cube", look.Legs, new(0, -0.4f, 0), Leg with { Y = 0.8f }),
                Shape("Boot", "Cube", "Character/Boots", new(0, -0.82f, 0.04f), new(0.22f, 0.16f, 0.3f))),
            Shape("Belt", "Cube", "Character/Belt", new(0, HipY + 0.04f, 0), new(0.58f, 0.09f, 0.36f)),
            Shape("Torso", "Cube", look.Body, new(0, HipY + 0.38f, 0), Torso),
            Shape("Head", "Sphere", "Character/Skin", new(0, NeckY + 0.2f, 0), new(HeadSize, HeadSize, HeadSize)),
            Hat(look, new(0, NeckY + 0.2f, 0)),
            armR, armL,
            Node("Gun", new(0.3f, 1.36f, 0.5f)));
    }

    /// <summary>
    /// The ragdoll, inactive until death. Every part is an unscaled object with its rigid body, one
    /// collider and its visuals; each joint ties a part to its parent part, limits after the stable recipe.
    /// </summary>
    static JsonObject Ragdoll(Look look)
    {
        JsonObject Part(string name, Vector3 at, float mass, JsonObject collider, string? parent, string joint, float swing, float twistMin, float twistMax, Vector3 axis, params JsonObject[] visuals)
        {
            var components = new List<JsonObject> { Component("Rigidbody", ("mass", mass), ("drag", 0.1f), ("angularDrag", 0.3f), ("continuousCollision", true)), collider };
            if (parent != null)
                components.Add(Component("RagdollJoint", ("connectedBody", Ref(parent)), ("type", joint), ("anchor", Vec(Vector3.Zero)), ("axis", Vec(axis)),
                    ("swingLimit", swing), ("twistMin", twistMin), ("twistMax", twistMax)));
            return Node(name, at, [.. components]).Tagged("Untagged", "Ragdoll").With(visuals);
        }
        JsonObject Box(Vector3 size, Vector3 centre) => Component("BoxCollider", ("size", Vec(size)), ("center", Vec(centre)));

        const string pelvisPath = "Bip001/Bip001 Pelvis";
        const string spinePath = pelvisPath + "/Bip001 Spine";
        JsonObject Arm(string side, float x) =>
            Part($"Bip001 {side} UpperArm", new(x, ShoulderY - HipY - 0.2f, 0), 0.08f, Box(Limb with { Y = 0.24f }, new(0, -0.1f, 0)), spinePath, "Ball", 60, -20, 60, Vector3.UnitY,
                    Shape("Sleeve", "Cube", look.Body, new(0, -0.1f, 0), Limb with { Y = 0.24f }))
                .With(Part($"Bip001 {side} Forearm", new(0, -0.24f, 0), 0.06f, Box(Limb with { Y = 0.22f }, new(0, -0.1f, 0)),
                    $"{spinePath}/Bip001 {side} UpperArm", "Hinge", 0, 0, 120, Vector3.UnitX,
                    Shape("Sleeve", "Cube", look.Body, new(0, -0.08f, 0), Limb with { Y = 0.2f }),
                    Shape("Hand", "Sphere", "Character/Skin", new(0, -0.22f, 0), new(0.14f, 0.14f, 0.14f))));
        JsonObject LegPart(string side, float x) =>
            Part($"Bip001 {side} Thigh", new(x, -0.05f, 0), 0.15f, Box(Leg, new(0, -0.23f, 0)), pelvisPath, "Ball", 60, -80, 80, Vector3.UnitY,
                    Shape("Thigh", "Cube", look.Legs, new(0, -0.23f, 0), Leg))
                .With(Part($"Bip001 {side} Calf", new(0, -0.46f, 0), 0.12f, Box(new(0.2f, 0.42f, 0.22f), new(0, -0.2f, 0)),
                    $"{pelvisPath}/Bip001 {side} Thigh", "Hinge", 0, -120, 0, Vector3.UnitX,
                    Shape("Shin", "Cube", look.Legs, new(0, -0.18f, 0), new(0.2f, 0.34f, 0.22f)),
                    Shape("Boot", "Cube", "Character/Boots", new(0, -0.37f, 0.04f), new(0.22f, 0.16f, 0.3f))));

        var spine = Part("Bip001 Spine", new(0, 0.1f, 0), 0.3f, Box(Torso, new(0, 0.28f, 0)), pelvisPath, "Ball", 30, -30, 30, Vector3.UnitY,
                Shape("Torso", "Cube", look.Body, new(0, 0.28f, 0), Torso))
            .With(Part("Bip001 Head", new(0, NeckY - HipY - 0.1f, 0), 0.1f, Component("SphereCollider", ("radius", HeadSize / 2), ("center", Vec(new(0, 0.2f, 0)))),
                    spinePath, "Ball", 45, -40, 40, Vector3.UnitY,
                    Shape("Head", "Sphere", "Character/Skin", new(0, 0.2f, 0), new(HeadSize, HeadSize, HeadSize)), Hat(look, new(0, 0.2f, 0))),
                Arm("L", -0.36f), Arm("R", 0.36f));
        var pelvis = Part("Bip001 Pelvis", new(0, HipY, 0), 0.3f, Box(new(0.5f, 0.22f, 0.32f), Vector3.Zero), null, "", 0, 0, 0, Vector3.UnitY,
                Shape("Belt", "Cube", "Character/Belt", Vector3.Zero, new(0.58f, 0.12f, 0.36f)))
            .With(spine, LegPart("L", -0.13f), LegPart("R", 0.13f));
        return Node("Bip001", Vector3.Zero).Inactive().With(pelvis);
    }
}
