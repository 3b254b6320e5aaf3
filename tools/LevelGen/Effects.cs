using System.Numerics;
using System.Text.Json.Nodes;
using static Slowfire.Tools.LevelGen.TemplateJson;

namespace Slowfire.Tools.LevelGen;

/// <summary>The bullet and the particle effects: wall hit, exit activation and the coin reward.</summary>
public static class Effects
{
    public static JsonObject Cone(float angle, float radius) => new() { ["shapeType"] = "Cone", ["angle"] = angle, ["radius"] = radius };
    public static JsonObject Point() => new() { ["shapeType"] = "Point" };
    public static JsonObject Sphere(float radius) => new() { ["shapeType"] = "Sphere", ["radius"] = radius };
    public static JsonObject Hemisphere(float radius) => new() { ["shapeType"] = "Hemisphere", ["radius"] = radius };
    public static JsonObject Circle(float radius) => new() { ["shapeType"] = "Circle", ["radius"] = radius };

    static JsonObject Range((float min, float max) r) =>
        r.min == r.max ? new JsonObject { ["constant"] = r.min } : new JsonObject { ["mode"] = "TwoConstants", ["constantMin"] = r.min, ["constantMax"] = r.max };

    /// <summary>A particle system and its renderer, as the two components of one object.</summary>
    public static JsonObject[] System(float duration, bool loop, (float, float) life, (float, float) speed, (float, float) size, string color,
        int max, JsonObject shape, int burst = 0, float rate = 0, string? fadeTo = null, bool shrink = false, float gravity = 0,
        bool world = false, bool playOnAwake = true, bool unscaled = false, bool additive = true, bool flat = false)
    {
        var main = new JsonObject
        {
            ["duration"] = duration, ["loop"] = loop, ["playOnAwake"] = playOnAwake,
            ["startLifetime"] = Range(life), ["startSpeed"] = Range(speed), ["startSize"] = Range(size),
            ["startColor"] = new JsonObject { ["color"] = color },
            ["gravityModifier"] = gravity, ["simulationSpace"] = world ? "World" : "Local",
            ["useUnscaledTime"] = unscaled, ["maxParticles"] = max,
        };
        var emission = new JsonObject { ["rateOverTime"] = Range((rate, rate)) };
        if (burst > 0)
            emission["bursts"] = new JsonArray(new JsonObject
            {
                ["time"] = 0, ["count"] = Range((burst, burst)), ["cycleCount"] = 1, ["repeatInterval"] = 0.01f, ["probability"] = 1,
            });
        var ps = new JsonObject { ["type"] = "ParticleSystem", ["main"] = main, ["emission"] = emission, ["shape"] = shape };
        if (fadeTo != null)
            ps["colorOverLifetime"] = new JsonObject
            {
                ["enabled"] = true,
                ["color"] = new JsonObject
                {
                    ["mode"] = "Gradient",
                    ["gradient"] = new JsonObject
                    {
                        ["colorKeys"] = new JsonArray(new JsonObject { ["color"] = color[..7], ["time"] = 0 }, new JsonObject { ["color"] = fadeTo[..7], ["time"] = 1 }),
                        ["alphaKeys"] = new JsonArray(new JsonObject { ["alpha"] = 1, ["time"] = 0 }, new JsonObject { ["alpha"] = 0, ["time"] = 1 }),
                    },
                },
            };
        if (shrink)
            ps["sizeOverLifetime"] = new JsonObject
            {
                ["enabled"] = true,
                ["size"] = new JsonObject
                {
                    ["mode"] = "Curve", ["curveMultiplier"] = 1,
                    ["curve"] = new JsonObject { ["keys"] = new JsonArray(Key(0, 1), Key(1, 0.2f)) },
                },
            };
        var renderer = new JsonObject
        {
            ["type"] = "ParticleSystemRenderer",
            ["blendMode"] = additive ? "Additive" : "Alpha",
            ["renderMode"] = flat ? "HorizontalBillboard" : "Billboard",
        };
        return [ps, renderer];
    }

    static JsonObject Key(float time, float value) => new() { ["time"] = time, ["value"] = value };

    /// <summary>
    /// The bullet: a glowing core, a stretched translucent streak behind it and a short trail of fading
    /// sparks left in the world; rigid body without gravity (its velocity is set every step) and a small
    /// sphere collider, whose radius sets the hit sweep (four times it).
    /// </summary>
    public static string Bullet()
    {
        var root = Node("Range", Vector3.Zero,
                Component("Rigidbody", ("mass", 0.05f), ("useGravity", false), ("drag", 0f), ("angularDrag", 0f), ("constraints", "FreezeRotation")),
                Component("SphereCollider", ("radius", 0.08f)))
            .Tagged("Bullet", "Bullet")
            .With(
                Shape("Core", "Sphere", "Bullet/Core", Vector3.Zero, new(0.2f, 0.2f, 0.2f), castShadows: false),
                Shape("Streak", "Capsule", "Bullet/Trail", new(0, 0, -0.42f), new(0.1f, 0.4f, 0.1f), castShadows: false).Rotated(new(90, 0, 0)),
                Node("Trail", Vector3.Zero, System(duration: 2f, loop: true, life: (0.18f, 0.25f), speed: (0, 0), size: (0.12f, 0.18f),
                    color: "#FFC45AFF", max: 80, shape: Point(), rate: 70, fadeTo: "#FF700000", shrink: true, world: true)));
        return Write(root);
    }

    /// <summary>Dust puff and sparks where a bullet meets a wall or crate.</summary>
    public static string HitWall() => Write(Node("eff_hit_wall", Vector3.Zero,
            System(duration: 0.3f, loop: false, life: (0.35f, 0.6f), speed: (0.6f, 1.6f), size: (0.25f, 0.45f), color: "#EAD7B6FF",
                max: 20, shape: Sphere(0.1f), burst: 10, fadeTo: "#C9A77A00", gravity: 0.1f, additive: false))
        .With(Node("Sparks", Vector3.Zero, System(duration: 0.2f, loop: false, life: (0.15f, 0.3f), speed: (3f, 6f), size: (0.06f, 0.12f),
            color: "#FFB347FF", max: 20, shape: Sphere(0.05f), burst: 12, fadeTo: "#FF5A0000", shrink: true, gravity: 1f))));

    /// <summary>The exit coming alive: golden motes rising from a ring on the pad, looping.</summary>
    public static string TransferActive() => Write(Node("eff_transfer_active", Vector3.Zero,
            System(duration: 1f, loop: true, life: (1f, 1.4f), speed: (1f, 1.8f), size: (0.12f, 0.22f), color: "#FFE39AFF",
                max: 120, shape: Cone(0, 0.8f), rate: 60, fadeTo: "#FFC94D00", shrink: true))
        .Rotated(new(-90, 0, 0))
        .With(Node("Ring", Vector3.Zero, System(duration: 1f, loop: true, life: (0.8f, 0.8f), speed: (0, 0), size: (2.4f, 2.4f),
            color: "#FFD86A66", max: 3, shape: Point(), rate: 2, fadeTo: "#FFD86A00", flat: true)).Rotated(new(90, 0, 0))));

    /// <summary>
    /// The coin reward: a burst of gold coins thrown out in the canvas plane, then pulled into the coin counter
    /// by the attraction component; played by its owner, on unscaled time. It simulates in the canvas's frame at
    /// world scale (the attraction's target is in those units), so its numbers are canvas units × 0.01, the
    /// canvas's scale: coins 34–50 across, thrown at 350–800 units/s.
    /// </summary>
    public static string Gold() => Write(Node("gold", Vector3.Zero,
        [.. System(duration: 0.5f, loop: false, life: (1.3f, 1.7f), speed: (3.5f, 8f), size: (0.34f, 0.5f), color: "#FFD23FFF",
            max: 40, shape: Circle(0.2f), burst: 24, playOnAwake: false, unscaled: true, additive: false),
         Component("ParticleSystemTarget", ("Speed", 1.2f), ("SpeedSmoothness", 2f))]));
}
