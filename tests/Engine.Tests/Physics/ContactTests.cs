/*
 * Checks how touching bodies are reported to behaviours and how layers decide which pairs may
 * touch. The scene tests build floors and boxes with the base class helpers, attach a Recorder
 * where callbacks matter, run fixed steps, then read what was recorded or where the bodies ended
 * up. A Recorder must be attached before the steps that cause the contact, since it only hears
 * what happens afterwards. The settings tests parse JSON text directly and need no scene.
 */
using System.Numerics;
using P = Slowfire.Engine.Physics;

namespace Slowfire.Engine.Tests.Physics;

public class ContactTests : PhysicsTest
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Stores the Collision reference itself, not a copy of its data, so entries can turn out
        /// to be one and the same object when callbacks reuse it.
        /// </summary>
        public readonly List<(Collision c, bool inFixedStep, int frame)> Enters = new();
        public int Exits;

        protected internal override void OnCollisionEnter(Collision collision) => Enters.Add((collision, Time.inFixedTimeStep, Time.frameCount));

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void OnCollisionEnter_BoxLandsOnFloor_OnceOnBothSidesWithContactData()
    {
        var floor = Floor();
        var floorRec = floor.AddComponent<Recorder>();
        var box = DynamicBox("Box", new Vector3(0.3f, 1.5f, 0));
        var boxRec = box.gameObject.AddComponent<Recorder>();

        // 125 steps: the box's underside starts at y = 1, which leaves ample time to fall and
        // settle.
        Simulate(2f);
        var (hit, inStep, _) = Assert.Single(boxRec.Enters);
        Assert.True(inStep, "raised during the fixed step");
        Assert.Same(floor, hit.gameObject);
        Assert.Same(floor.transform, hit.transform);
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        // The floor has only a collider, so the box's collision carries no rigidbody; the floor's
        // own collision below does carry the box's.
        Assert.Null(hit.rigidbody);
        Assert.Equal(1, hit.contactCount);
        var contact = hit.GetContact(0);
        // The normal points towards the side that receives the callback: up for the box, and down
        // for the floor in the mirrored check below.
        AssertNear(Vector3.UnitY, contact.normal, 0.01f);
        Assert.InRange(contact.point.Y, -0.05f, 0.05f);
        Assert.Same(box.GetComponent<BoxCollider>(), contact.thisCollider);
        Assert.True(hit.relativeVelocity.Y < -1f, "the box was falling onto the floor");

        var (floorHit, _, _) = Assert.Single(floorRec.Enters);
        Assert.Same(box.gameObject, floorHit.gameObject);
        Assert.Same(box, floorHit.rigidbody);
        AssertNear(-Vector3.UnitY, floorHit.GetContact(0).normal, 0.01f);

        // Lifting ends the contact; landing again starts a new one.
        box.transform.position = new Vector3(0.3f, 1.5f, 0);
        // Moving the transform leaves the velocity alone, so it is cleared to make the second fall
        // start from rest like the first.
        box.velocity = Vector3.Zero;
        Simulate(2f);
        // One exit for the lift and none for the second landing, because the box is still on the
        // floor when the run ends.
        Assert.Equal(1, boxRec.Exits);
        Assert.Equal(2, boxRec.Enters.Count);
        Assert.Equal(2, floorRec.Enters.Count);
    }

    [Fact]
    public void OnCollisionEnter_TwoDynamicBodies_EachSideHearsOnce()
    {
        var a = DynamicBox("A", new Vector3(0, 1, 0));
        var b = DynamicBox("B", new Vector3(3, 1, 0));
        // Without gravity the boxes need no floor and stay at y = 1, so A can only meet B along X.
        // The gap between their faces is 2 m, which A crosses in about 0.4 s at 5 m/s.
        a.useGravity = b.useGravity = false;
        var ra = a.gameObject.AddComponent<Recorder>();
        var rbRec = b.gameObject.AddComponent<Recorder>();
        a.velocity = new Vector3(5, 0, 0);
        Simulate(1f);
        Assert.Same(b.gameObject, Assert.Single(ra.Enters).c.gameObject);
        Assert.Same(a.gameObject, Assert.Single(rbRec.Enters).c.gameObject);
        Assert.True(b.velocity.X > 1f, "the struck body moves off");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnCollisionEnter_ReusedCollisions_OneObjectHoldingTheLatestContact(bool reuse)
    {
        var settings = new PhysicsSettings { reuseCollisionCallbacks = reuse };
        P.ApplySettings(settings);
        var floor = Floor();
        var floorRec = floor.AddComponent<Recorder>();
        var near = DynamicBox("Near", new Vector3(-2, 1, 0));
        // Near has 0.5 m to fall and Far 2.5 m, so the floor hears Near first; the checks below
        // rely on that order.
        var far = DynamicBox("Far", new Vector3(2, 3, 0));
        Simulate(2f);

        Assert.Equal(2, floorRec.Enters.Count);
        var (first, second) = (floorRec.Enters[0].c, floorRec.Enters[1].c);
        // With reuse on, both recorded entries must be one object; with it off, each landing gets
        // its own.
        Assert.Equal(reuse, ReferenceEquals(first, second));
        // each delivery was read as it came; a kept reused object shows only the last contact
        Assert.Same(far.gameObject, second.gameObject);
        Assert.Same(reuse ? far.gameObject : near.gameObject, first.gameObject);
        // Far is 1 m wide around x = 2, so its contact lies between 1.5 and 2.5, here with 0.1 m
        // to spare. Near's contact would be around x = -2.
        Assert.InRange(second.GetContact(0).point.X, 1.4f, 2.6f);
    }

    [Fact]
    public void Settings_ReuseCollisionCallbacks_ReadFromTheFile()
    {
        Assert.False(new PhysicsSettings().reuseCollisionCallbacks);
        Assert.True(PhysicsSettings.FromJson("""{ "reuseCollisionCallbacks": true }""").reuseCollisionCallbacks);
    }

    [Fact]
    public void OnCollisionEnter_DisabledBehaviour_HearsNothing()
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0, 1, 0));
        var rec = box.gameObject.AddComponent<Recorder>();
        // Switched off before the first step, so the landing within the next second happens while
        // the behaviour is disabled.
        rec.enabled = false;
        Simulate(1f);
        Assert.Empty(rec.Enters);
    }

    [Fact]
    public void LayerSettings_DroppedGunRestsOnFloorButCharactersWalkThrough()
    {
        Floor();
        var gun = DynamicBox("Gun", new Vector3(0, 1, 0), size: 0.3f);
        gun.gameObject.layer = LayerMask.NameToLayer("Gun");
        Simulate(1f);
        // A 0.3 m cube rests with its centre at 0.15, which shows that layer Gun does collide with
        // the floor.
        Assert.InRange(gun.transform.position.Y, 0.12f, 0.17f);
        gun.gameObject.layer = LayerMask.NameToLayer("DropItem");

        var player = new GameObject("Player") { layer = LayerMask.NameToLayer("Player") };
        // The capsule is 2 m high and centred at y = 1, so it starts with its foot exactly on the
        // floor.
        player.transform.position = new Vector3(-3, 1, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 2f;
        var body = player.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var rec = player.AddComponent<Recorder>();
        for (int i = 0; i < 120; i++)
        {
            // Adds just the difference between 3 m/s along X and the present horizontal velocity,
            // so the speed is restored every step. Y is left out of the difference so that gravity
            // keeps acting.
            body.AddForce(new Vector3(3f, 0, 0) - new Vector3(body.velocity.X, 0, body.velocity.Z), ForceMode.VelocityChange);
            GameLoop.Step(Step);
        }
        // 120 steps are 1.92 s, so an unhindered walk covers about 5.76 m, from x = -3 to about
        // 2.76.
        Assert.True(player.transform.position.X > 2f, "walked over the gun");
        // Passing through must not push the gun either, so it has to stay within 5 cm of its
        // start.
        Assert.InRange(gun.transform.position.X, -0.05f, 0.05f);
        Assert.DoesNotContain(rec.Enters, e => e.c.gameObject == gun.gameObject);

        Assert.True(P.GetIgnoreLayerCollision(LayerMask.NameToLayer("Bullet"), 0));
        Assert.False(P.GetIgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Enemy")));
        Assert.True(P.GetIgnoreLayerCollision(LayerMask.NameToLayer("Ragdoll"), LayerMask.NameToLayer("Player")));
    }

    [Fact]
    public void Layer_ChangedWhileTouching_TakesEffectAtTheNextStep()
    {
        Floor();
        // A crate at rest (asleep) moved to a layer that touches nothing drops through the floor.
        var crate = DynamicBox("Crate", new Vector3(-3, 0.5f, 0));
        // A gun just dropped (layer Gun) lands inside a gun lying there (DropItem); a second later both are DropItem.
        var lying = DynamicBox("Lying", new Vector3(3, 0.15f, 0), size: 0.3f);
        lying.gameObject.layer = LayerMask.NameToLayer("DropItem");
        var dropped = DynamicBox("Dropped", new Vector3(3, 0.25f, 0), size: 0.3f);
        dropped.gameObject.layer = LayerMask.NameToLayer("Gun");
        Simulate(3f);
        // The crate has to be asleep before its layer changes; otherwise the test would not show
        // that the change reaches a sleeping body.
        Assert.True(crate.IsSleeping());
        Assert.True(Vector3.Distance(lying.transform.position, dropped.transform.position) < 0.2f, "the two gun layers pass through each other");

        crate.gameObject.layer = LayerMask.NameToLayer("Bullet");
        dropped.gameObject.layer = LayerMask.NameToLayer("DropItem");
        Simulate(1f);
        Assert.True(crate.transform.position.Y < -1f, $"crate at {crate.transform.position}");
        // Two 0.3 m cubes that collide need their centres about 0.3 m apart; 0.28 leaves room for
        // slight overlap.
        Assert.True(Vector3.Distance(lying.transform.position, dropped.transform.position) > 0.28f, "the guns no longer overlap");
    }

    [Fact]
    public void Settings_UnknownLayer_IsRejected()
    {
        // Both a collision list that names an unknown layer and a layer table that calls slot 8
        // "Hero" must fail while parsing, before anything is applied.
        Assert.Throws<FormatException>(() => PhysicsSettings.FromJson("""{ "collisions": { "Player": ["Nowhere"] } }"""));
        Assert.Throws<FormatException>(() => PhysicsSettings.FromJson("""{ "layers": { "8": "Hero" } }"""));
    }
}
