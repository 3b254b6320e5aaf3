/*
 * Tests how rigid bodies and colliders behave in the physics world and how they keep in step with
 * the game objects that own them. Most tests build a scene with Floor and DynamicBox, let it run
 * with Simulate or single GameLoop steps, and then read positions, velocities or raycasts. One
 * group covers motion: forces, gravity, drag, pushing and sleeping. The other changes transforms,
 * layers, parents, colliders or active state between steps and checks that the simulation follows.
 * Two tests also demand that switching objects on allocates nothing, so they run the same
 * operations once as a warm-up before measuring.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Physics;

public class BodyTests : PhysicsTest
{
    [Fact]
    public void Rigidbody_DroppedBox_ComesToRestOnFloorAndSleeps()
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0, 3, 0));
        // Half a second of free fall covers about 1.2 m, which takes the box from 3 to roughly
        // 1.8.
        Simulate(0.5f);
        Assert.True(box.transform.position.Y < 2.5f, "the box falls under gravity");
        Simulate(3f);
        // The box is one unit high and the floor's surface is at 0, so its centre rests near 0.5;
        // the range allows for slight sinking into the contact.
        Assert.InRange(box.transform.position.Y, 0.47f, 0.51f);
        Assert.True(box.velocity.Length() < 0.01f);
        Assert.True(box.IsSleeping());
        // Exact equality: once the body is at rest, transform and body must report the same
        // position.
        Assert.Equal(box.transform.position, box.position);
    }

    /// <summary>
    /// VelocityChange ignores the mass, so 2 stays 2. Impulse is divided by the mass of 4, so 8
    /// also gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 8f, 2f)]
    public void AddForce_InstantModes_ChangeVelocityAtOnce(ForceMode mode, float amount, float expectedVx)
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0), mass: 4f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Read before any step has run, since these two modes must act during the call.
        Assert.Equal(expectedVx, rb.velocity.X, 5);
        Simulate(Step);
        Assert.Equal(expectedVx, rb.velocity.X, 3);
        Assert.Equal(5f + 0f, rb.transform.position.Y, 4);
        Assert.Equal(expectedVx * Step, rb.transform.position.X, 3);
    }

    /// <summary>
    /// Force is divided by the mass of 4, so 40 gives the same acceleration of 10 that the second
    /// case states directly.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 40f, 10f)]
    [InlineData(ForceMode.Acceleration, 10f, 10f)]
    public void AddForce_ContinuousModes_ActOverTheNextStep(ForceMode mode, float amount, float acceleration)
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0), mass: 4f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // The call only stores the push; the velocity changes when the next step applies it.
        Assert.Equal(0f, rb.velocity.X);
        Simulate(Step);
        Assert.Equal(acceleration * Step, rb.velocity.X, 4);
        // A second step without a new call must leave the velocity as it was, which shows that a
        // force lasts for one step and is then used up.
        Simulate(Step);
        Assert.Equal(acceleration * Step, rb.velocity.X, 4);
    }

    [Fact]
    public void Rigidbody_Gravity_AcceleratesAtStandardRateInPlayAndSlowMotionSteps()
    {
        var a = DynamicBox("A", new Vector3(0, 50, 0));
        // One second holds 62 whole steps of 0.016 s, or 0.992 s, which is where the bound below
        // comes from.
        Simulate(1f);
        // Jitter folds each step's gravity into the velocity at the end of the step after: one step of lag.
        Assert.InRange(a.velocity.Y, -9.81f * 0.992f, -9.81f * (0.992f - Step - 0.001f));

        // Both values shrink tenfold together, so each frame of 0.016 s real time still runs one
        // physics step, now 0.0016 s long.
        Time.timeScale = 0.1f;
        Time.fixedDeltaTime = 0.0016f;
        a.velocity = Vector3.Zero;
        for (int i = 0; i < 100; i++) GameLoop.Step(Step); // 1.6 s real = 0.16 s game
        // The lagged gravity of the last 0.016 s step still lands once after the switch.
        Assert.InRange(a.velocity.Y, -9.81f * (0.16f + 0.016f), -9.81f * 0.155f);
    }

    /// <summary>
    /// The same drag has to slow a body equally at a step of 0.016 s and at one ten times shorter.
    /// Applying a fixed loss per step would make the second run lose far more speed.
    /// </summary>
    [Fact]
    public void Rigidbody_Drag_IsPerSecondWhateverTheStep()
    {
        var fast = DynamicBox("Fast", new Vector3(0, 5, 0));
        var slow = DynamicBox("Slow", new Vector3(10, 5, 0));
        foreach (var rb in new[] { fast, slow }) { rb.useGravity = false; rb.drag = 2f; rb.velocity = new Vector3(0, 0, 4); }
        Simulate(1f);
        // Kept before the step length changes, because both bodies are then launched again at 4.
        float vFast = fast.velocity.Z;
        Time.fixedDeltaTime = 0.0016f;
        fast.velocity = slow.velocity = new Vector3(0, 0, 4);
        Simulate(1f);
        // 1/(1+2·dt) per step compounds to about e^-2 over a second for small steps.
        Assert.InRange(vFast, 4f * 0.12f, 4f * 0.16f);
        Assert.InRange(slow.velocity.Z, 4f * 0.12f, 4f * 0.16f);
    }

    [Fact]
    public void Kinematic_MovedByTransform_PushesDynamicBodyAndWakesIt()
    {
        Floor();
        var target = DynamicBox("Target", new Vector3(2, 0.5f, 0));
        Simulate(2f);
        // The target must be asleep first, or the push would not show that a kinematic body wakes
        // what it touches.
        Assert.True(target.IsSleeping());
        var pusher = DynamicBox("Pusher", new Vector3(0, 0.5f, 0));
        pusher.isKinematic = true;
        for (int i = 0; i < 120; i++)
        {
            // The pusher is moved through its transform at 2 m/s, without a force or velocity. It
            // touches the target when its centre reaches x = 1, as both boxes are one unit wide.
            pusher.transform.position += new Vector3(2f * Step, 0, 0);
            GameLoop.Step(Step);
        }
        // The full 3.84 m must be covered: contact with the target does not slow a kinematic body.
        Assert.Equal(2f * Step * 120, pusher.transform.position.X, 3);
        // Touching boxes have centres 1 apart; 0.9 allows for some overlap in the contact.
        Assert.True(target.transform.position.X > pusher.transform.position.X + 0.9f, $"pushed ahead, at {target.transform.position.X}");
        Assert.True(target.transform.position.X > 3f);
    }

    [Fact]
    public void Rigidbody_FreezeRotation_KeepsUprightWhenPushedOffCentre()
    {
        Floor();
        var rb = DynamicBox("Box", new Vector3(0, 0.5f, 0));
        rb.freezeRotation = true;
        rb.WakeUp();
        // Starts above and to the side of the box's centre, so the hit would both tip and spin a
        // body that was free to turn. At 15 m/s it arrives after about 0.16 s, having dropped some
        // 0.12 m, still above the centre.
        var other = DynamicBox("Hit", new Vector3(-3, 0.9f, 0.4f), size: 0.3f);
        other.velocity = new Vector3(15, 0, 0);
        Simulate(1f);
        Assert.True(Quat.Angle(Quaternion.Identity, rb.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Transform_MovedByCode_TeleportsDynamicBody()
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0));
        rb.useGravity = false;
        // With gravity off and no velocity, the body has to stay exactly where the transform was
        // put. A step that wrote the old body position back would undo the move.
        rb.transform.position = new Vector3(3, 4, 5);
        Simulate(Step);
        AssertNear(new Vector3(3, 4, 5), rb.position, 1e-4f);
    }

    [Fact]
    public void Collider_EnableDestroyAndReparent_KeepWorldInStep()
    {
        var floor = Floor();
        var box = DynamicBox("Box", new Vector3(0, 0.5f, 0));
        Simulate(0.5f);
        // The box is resting on this collider, so switching it off must also set the resting box
        // moving again.
        floor.GetComponent<BoxCollider>()!.enabled = false;
        Simulate(0.5f);
        Assert.True(box.transform.position.Y < 0f, "falls once the floor collider is off");

        floor.GetComponent<BoxCollider>()!.enabled = true;
        box.transform.position = new Vector3(0, 0.5f, 0);
        // Without this the box would keep the speed of its fall and strike the floor hard.
        box.velocity = Vector3.Zero;
        Simulate(0.5f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        floor.SetActive(false);
        Simulate(0.5f);
        Assert.True(box.transform.position.Y < 0f, "falls once the floor is inactive");

        // A loose collider re-parented under a body becomes part of it.
        var part = new GameObject("Part");
        var sphere = part.AddComponent<SphereCollider>();
        Assert.Null(sphere.attachedRigidbody);
        part.transform.SetParent(box.transform, false);
        // No step runs in between: the collider's link to its body has to follow the change of
        // parent at once, in both directions.
        Assert.Same(box, sphere.attachedRigidbody);
        part.transform.SetParent(null);
        Assert.Null(sphere.attachedRigidbody);

        EngineObject.Destroy(box.gameObject);
        EngineObject.Destroy(part);
        // Destruction takes effect with the frame. After it the ray finds nothing, since box and
        // part are gone and the floor is still inactive.
        Frames(1);
        Assert.False(Slowfire.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f));
    }

    [Fact]
    public void SwitchedOff_BodyAndWallTakePartInNothing_AndComeBackWithoutAllocating()
    {
        Floor();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 1);
        Simulate(0.5f);
        // Compares the object that was hit, because the floor lies under the ball and would answer
        // the same ray.
        bool BallHit() => Slowfire.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h, 10f) && h.collider.gameObject == ball;
        bool WallHit() => Slowfire.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f);
        Assert.True(BallHit());
        Assert.True(WallHit());

        // Moves the ball while it is off, so coming back has to pick up the new position as well
        // as put the body and the wall back into the world.
        void Cycle()
        {
            ball.SetActive(false);
            wall.SetActive(false);
            ball.transform.position = new Vector3(0, 3, 0);
            ball.SetActive(true);
            wall.SetActive(true);
        }
        // The first cycle pays for one-time costs such as JIT compilation. The simulation after it
        // gives the ball time to fall from 3 and settle before the measured cycle.
        Cycle();
        Simulate(1.5f);
        // Counts allocations of the current thread alone, so other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // No step has run since the measured cycle, so the ball is still at height 3. Staying
        // there for half a second shows that a body which is switched off does not fall.
        ball.SetActive(false);
        wall.SetActive(false);
        Assert.False(BallHit());
        Assert.False(WallHit());
        Simulate(0.5f);
        Assert.Equal(3f, ball.transform.position.Y, 4);
        ball.SetActive(true);
        wall.SetActive(true);
        Assert.True(WallHit());
        Simulate(1.5f);
        // simulated again from where it was put: it fell back onto the floor
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        Assert.True(BallHit());
        Assert.Same(rb, ball.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    /// <summary>
    /// Each case changes something while the box is off and reads the outcome from where it ends
    /// up: scale 2 gives a half-height of 1, size 3 gives 1.5, the other layer misses the floor,
    /// and a kinematic box stays at 3.
    /// </summary>
    [Theory]
    [InlineData("scale")]
    [InlineData("layer")]
    [InlineData("size")]
    [InlineData("kinematic")]
    public void SwitchedOff_ChangesMadeMeanwhile_HoldWhenItIsBack(string change)
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0, 0.5f, 0));
        Simulate(0.5f);
        box.gameObject.SetActive(false);
        // Raised before it returns, so the final height has to come from a new fall with the
        // changed settings and not from the earlier rest.
        box.transform.position = new Vector3(0, 3, 0);
        switch (change)
        {
            case "scale": box.transform.localScale = new Vector3(2f); break;
            case "layer": box.gameObject.layer = LayerMask.NameToLayer("Bullet"); break; // touches nothing
            case "size": box.GetComponent<BoxCollider>()!.size = new Vector3(3f); break;
            case "kinematic": box.isKinematic = true; break;
        }
        box.gameObject.SetActive(true);
        Simulate(1.5f);
        float y = box.transform.position.Y;
        switch (change)
        {
            case "scale": Assert.InRange(y, 0.95f, 1.05f); break;   // lands on its doubled half-height
            case "layer": Assert.True(y < -1f, $"fell through at {y}"); break;
            case "size": Assert.InRange(y, 1.45f, 1.55f); break;
            case "kinematic": Assert.Equal(3f, y, 4); break;        // follows its transform, not gravity
        }
    }

    [Fact]
    public void Rigidbody_Removed_LeavesItsColliderStaticWhereItIs()
    {
        var box = DynamicBox("Box", new Vector3(0, 5, 0));
        Simulate(0.5f);
        var collider = box.GetComponent<BoxCollider>()!;
        // Destroys the Rigidbody component, not its game object, so the collider stays behind and
        // becomes static.
        EngineObject.Destroy(box);
        Frames(1);
        // Read after the frame that removes the body, since the box was still falling until then.
        var y = collider.transform.position.Y;
        Assert.Null(collider.attachedRigidbody);
        Simulate(0.5f);
        Assert.Equal(y, collider.transform.position.Y, 4);
        // The collider must still be found by raycasts after losing its body.
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(collider, hit.collider);
    }

    [Fact]
    public void Instantiate_BodyTemplate_CopyGetsItsOwnBody()
    {
        Floor();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().mass = 3f;
        var a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(3, 2, 0), Quaternion.Identity);
        Simulate(2f);
        Assert.InRange(a.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
        // An unchanged x shows that the second copy has a body of its own and was not drawn to the
        // first one's place.
        Assert.Equal(3f, b.transform.position.X, 2);
        // Holds if the template stayed at height 0, so the template itself takes no part in the
        // simulation.
        Assert.Equal(2f, template.transform.position.Y + 2f, 3);
    }
    [Fact]
    public void Gun_HeldKinematicThenDropped_FallsAndRestsWithItsNewScale()
    {
        Floor();
        var holder = DynamicBox("Holder", new Vector3(0, 0.5f, 0));
        holder.freezeRotation = true;
        var gun = new GameObject("Gun") { layer = LayerMask.NameToLayer("Gun") };
        var box = gun.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.6f);
        var rb = gun.AddComponent<Rigidbody>();
        // Picked up: collider off, kinematic, carried by the holder.
        box.enabled = false;
        rb.isKinematic = true;
        gun.transform.SetParent(holder.transform, false);
        gun.transform.localPosition = new Vector3(0, 1.0f, 0.5f);
        for (int i = 0; i < 60; i++)
        {
            // Adds the difference between the wanted 2 m/s and the present horizontal velocity, so
            // the holder is brought back to that speed each step. Clearing Y leaves falling and
            // floor contact alone. Sixty steps cover about 1.9 m.
            holder.AddForce(new Vector3(2f, 0, 0) - holder.velocity with { Y = 0 }, ForceMode.VelocityChange);
            GameLoop.Step(Step);
        }
        Assert.True(holder.transform.position.X > 1.5f);
        // The holder cannot rotate, so the local offset is also the world offset. The tolerance
        // covers the body trailing its parent by a step, about 0.03 m.
        AssertNear(holder.transform.position + new Vector3(0, 1.0f, 0.5f), rb.position, 0.1f);
        // The holder turns round at once (it faces a new target) just before it lets go.
        holder.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        GameLoop.Step(Step);

        // Dropped: collider on, into the level at 1.2 scale, dynamic; it falls from rest, not flung by the carrying.
        box.enabled = true;
        gun.transform.SetParent(null);
        gun.transform.localScale = new Vector3(1.2f);
        var dropped = gun.transform.position;
        rb.isKinematic = false;
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        // Moves the holder out of the way, as the gun would otherwise come down on top of it
        // instead of on the floor.
        holder.transform.position += new Vector3(0, 0, 3);
        Simulate(2f);
        // Half the height of 0.2 at scale 1.2 is 0.12, so the new scale has reached the collision
        // shape.
        Assert.InRange(gun.transform.position.Y, 0.1f, 0.14f);
        Assert.True(Vector3.Distance(dropped with { Y = 0 }, gun.transform.position with { Y = 0 }) < 0.3f, $"dropped at {dropped}, lies at {gun.transform.position}");
        Assert.True(Slowfire.Engine.Physics.Raycast(gun.transform.position + new Vector3(0, 0, -1), Vector3.UnitZ, out var hit, 2f, LayerMask.GetMask("Gun")));
        // The ray starts 1 m in front of the centre and meets the near face at half the scaled
        // depth, 0.6 * 1.2 / 2 = 0.36, so the distance is 0.64.
        Assert.Equal(0.64f, hit.distance, 1);
    }

    [Theory]
    [InlineData(0f)]    // on the body's centre: a plain box
    [InlineData(0.1f)]  // off it: a box placed on the body
    public void Prepared_HeldBox_SwitchedOnAtAnotherScale_BuildsNothingAndFallsAtItsNewSize(float centerZ)
    {
        Floor();
        int gunLayer = LayerMask.NameToLayer("Gun");
        // made off, as a held gun comes from its template: a kinematic body, its collider never switched on
        GameObject Held(float x)
        {
            var go = new GameObject("Held") { layer = gunLayer };
            // Off before the components are added, so the collider is already disabled and the
            // body already kinematic when the object first becomes active.
            go.SetActive(false);
            go.transform.position = new Vector3(x, 1f, 0);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, 0.2f, 0.4f);
            box.center = new Vector3(0, 0, centerZ);
            box.enabled = false;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.SetActive(true);
            // Called while the collider is still off, ahead of the drop that is later required to
            // allocate nothing.
            Slowfire.Engine.Physics.Prepare(go);
            return go;
        }
        static void Drop(GameObject go)
        {
            go.transform.localScale = new Vector3(1.2f);
            go.GetComponent<BoxCollider>()!.enabled = true;
            go.GetComponent<Rigidbody>()!.isKinematic = false;
        }
        // Undoes Drop and lifts the object back to height 1. It also leaves it on the Default
        // layer, so the second measured drop happens on a different layer from the first.
        static void TakeUp(GameObject go)
        {
            go.layer = LayerMask.NameToLayer("Default");
            go.GetComponent<BoxCollider>()!.enabled = false;
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            go.transform.localScale = Vector3.One;
            go.transform.position = new Vector3(go.transform.position.X, 1f, 0);
        }
        // The delegate passed in is created before this method reads the counter, so it is not
        // part of the result.
        long Allocated(Action a)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            a();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // the first drop and pick-up run every path once
        var first = Held(-2f);
        var second = Held(2f);
        Simulate(0.2f);
        Drop(first);
        Simulate(1.5f);
        TakeUp(first);
        Simulate(0.2f);

        Assert.Equal(0, Allocated(() => Drop(second)));
        Simulate(1.5f);
        void AssertLiesAtNewSize(GameObject go)
        {
            // the box lies flat on the floor at 1.2 times its size: 0.24 high, 0.48 long, its centre shifted with it
            Assert.InRange(go.transform.position.Y, 0.11f, 0.13f);
            // Aims through the box's real centre, which scaling has moved to 0.12 when centerZ is
            // 0.1. A shape with the old offset would put the hit distance wrong.
            var start = go.transform.TransformPoint(new Vector3(0, 0, centerZ)) + new Vector3(0, 0, -1);
            Assert.True(Slowfire.Engine.Physics.Raycast(start, Vector3.UnitZ, out var hit, 2f, 1 << gunLayer));
            Assert.Equal(1f - 0.24f, hit.distance, 2);
            // Looks straight down on the same centre from a height of 1. Both distances come to
            // 0.76, but the first subtracts half the length of 0.48 and this one the full height
            // of 0.24.
            Assert.True(Slowfire.Engine.Physics.Raycast(start with { Z = start.Z + 1f, Y = 1f }, -Vector3.UnitY, out var top, 2f, 1 << gunLayer));
            Assert.Equal(1f - 0.24f, top.distance, 2);
        }
        AssertLiesAtNewSize(second);

        // taken up on another layer at its own size and let go again: still nothing built
        TakeUp(second);
        Simulate(0.2f);
        Assert.Equal(0, Allocated(() => Drop(second)));
        // TakeUp left the object on Default; the rays in the final check see the gun layer alone,
        // so it goes back after the measurement.
        second.layer = gunLayer;
        Simulate(1.5f);
        AssertLiesAtNewSize(second);
    }
}
