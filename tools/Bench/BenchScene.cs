/*
 * Builds a fixed set of bodies through the engine and keeps them moving for a physics measurement.
 * Build creates the static surroundings, nine characters, eight active ragdolls and sixty bullets,
 * and keeps the moving bodies in lists. PhysicsBench calls Drive with a running frame number
 * before each engine step. Drive draws from the shared Rng, so a repeatable run needs it seeded
 * first.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Bench;

/// <summary>A level the size of the game's: floor, walls and crates, characters, ragdolls and bullets.</summary>
internal sealed class BenchScene
{
    private readonly List<Rigidbody> mCharacters = new();
    private readonly List<Rigidbody> mPelvises = new();
    private readonly List<Rigidbody> mBullets = new();

    public int Bullets => mBullets.Count;
    /// <summary>
    /// Build gives every listed bullet a SweepingBullet, which is what makes the null-forgiving
    /// access hold.
    /// </summary>
    public int BulletHits => mBullets.Sum(b => b.GetComponent<SweepingBullet>()!.Hits);
    public IReadOnlyList<Rigidbody> Characters => mCharacters;
    public IReadOnlyList<Rigidbody> Pelvises => mPelvises;
    public IReadOnlyList<Rigidbody> BulletBodies => mBullets;

    public string Census()
    {
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        // Only pelvises are stored, so the other parts are reached by going up to the pelvis's
        // parent and collecting every body below it.
        var parts = mPelvises.SelectMany(p => p.transform.parent!.GetComponentsInChildren<Rigidbody>()).ToArray();
        return $"{bodies.Length} rigid bodies, {EngineObject.FindObjectsOfType<Collider>().Length} colliders, ragdoll parts awake {parts.Count(p => !p.IsSleeping())}/{parts.Length}";
    }

    public static BenchScene Build()
    {
        var s = new BenchScene();
        // The floor is 1 thick and centred at -0.5, which puts its top at height 0, where the
        // characters' feet are.
        Static("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Default");
        for (int i = 0; i < 4; i++)
        {
            // Each wall is a quarter turn further round. Even ones land at z = ±15 and run along
            // x; odd ones land at x = ±15 and run along z.
            float a = i * MathF.PI / 2f;
            Static($"Wall{i}", new Vector3(MathF.Sin(a) * 15f, 1.5f, MathF.Cos(a) * 15f), i % 2 == 0 ? new Vector3(30, 3, 0.5f) : new Vector3(0.5f, 3, 30), "Block");
        }
        // x runs from -10 to 9.8, while z cycles through -6, 0 and 6.
        for (int i = 0; i < 10; i++)
            Static($"Crate{i}", new Vector3(-10 + i * 2.2f, 0.5f, (i % 3 - 1) * 6f), new Vector3(1, 1, 1), "Block");

        s.mCharacters.Add(Character("Player", new Vector3(0, 0, -8), "Player"));
        for (int i = 0; i < 8; i++) s.mCharacters.Add(Character($"Enemy{i}", new Vector3(-9 + i * 2.5f, 0, 8), "Enemy"));

        for (int i = 0; i < 8; i++)
        {
            var body = new GameObject($"Dead{i}");
            body.transform.position = new Vector3(-8 + i * 2.3f, 0, 0);
            var rig = RagdollBuilder.BuildHumanoid(body.transform, active: true);
            s.mPelvises.Add(rig.transform.Find(RagdollBuilder.Pelvis)!.GetComponent<Rigidbody>()!);
        }

        var bulletLayer = LayerMask.NameToLayer("Bullet");
        for (int i = 0; i < 60; i++)
        {
            var b = new GameObject($"Bullet{i}") { layer = bulletLayer, tag = "Bullet" };
            b.AddComponent<SphereCollider>().radius = 0.05f;
            var rb = b.AddComponent<Rigidbody>();
            rb.useGravity = false;
            b.AddComponent<SweepingBullet>();
            s.mBullets.Add(rb);
        }
        return s;
    }

    /// <summary>Characters steer, ragdolls are flung again in turn so all eight keep tumbling.</summary>
    public void Drive(int frame)
    {
        for (int i = 0; i < mCharacters.Count; i++)
        {
            var c = mCharacters[i];
            var dir = new Vector3(MathF.Sin(frame * 0.02f + i % 7), 0, MathF.Cos(frame * 0.02f));
            // The force is the gap between wanted and present velocity, applied as a direct
            // velocity change: a target x of 4 at a present 1 adds 3. The vertical part is left
            // out so that gravity keeps its effect.
            var dv = dir * 4f - c.velocity;
            c.AddForce(new Vector3(dv.X, 0, dv.Z), ForceMode.VelocityChange);
        }
        // In each 40 frames the first eight push one ragdoll apiece and the rest push none; frame
        // 83 gives 3, so Dead3 is flung.
        int which = frame % 40;
        if (which < mPelvises.Count)
        {
            var pelvis = mPelvises[which];
            // The push points back towards the centre, which keeps the ragdolls inside the walls'
            // area, with a random offset to vary the heading.
            var back = -pelvis.transform.position;
            back.Y = 0;
            var push = Vector3.Normalize(back + new Vector3(Rng.value - 0.5f, 0, Rng.value - 0.5f)) * 12f;
            pelvis.AddForce(push + new Vector3(0, 3, 0), ForceMode.VelocityChange);
        }
    }

    private static void Static(string name, Vector3 at, Vector3 size, string layer)
    {
        // Only a collider is added, with no Rigidbody, so Census counts these among the colliders
        // but not the bodies.
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer), tag = layer == "Block" ? "Block" : "Untagged" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static Rigidbody Character(string name, Vector3 at, string layer)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer), tag = layer };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        // Half the height of 1.8, so the object's origin sits at the feet.
        capsule.center = new Vector3(0, 0.9f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 70f;
        // Without this the capsule could tip over when pushed or hit.
        rb.freezeRotation = true;
        RagdollBuilder.BuildHumanoid(go.transform);
        return rb;
    }
}
