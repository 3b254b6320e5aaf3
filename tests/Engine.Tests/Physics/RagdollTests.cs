/*
 * Checks the humanoid ragdoll from building to settling: preparing a rig ahead of time, waking it,
 * its joints and their limits, its release after destruction, and repeatable results. The usual
 * path is Character, which builds an inactive rig, then optionally Physics.Prepare, then
 * SetActive(true), a push on the pelvis and a run of steps. Preparing must come before waking, and
 * a prepared rig must stay out of the world until then. The allocation tests first run an earlier
 * death, so that first-use costs are paid before counting.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    /// <summary>
    /// The rig hangs under the character and comes back inactive, so moving the character carries
    /// the rig along until it is woken.
    /// </summary>
    private static (GameObject character, GameObject rig) Character(Vector3 at, float yaw = 0f)
    {
        var character = new GameObject("Character");
        character.transform.SetPositionAndRotation(at, Quat.Euler(0, yaw, 0));
        var rig = RagdollBuilder.BuildHumanoid(character.transform);
        return (character, rig);
    }

    /// <summary>
    /// On a floor, after an earlier death that fell for <paramref name="earlierFall"/> s and is hidden since (as a level
    /// has seen before its later kills), a character at <paramref name="at"/> whose rig is prepared, still switched off.
    /// </summary>
    private static GameObject PreparedAfterAnEarlierDeath(Vector3 at, float earlierFall)
    {
        Floor();
        var (earlier, earlierRig) = Character(new Vector3(3, 0, 0));
        Slowfire.Engine.Physics.Prepare(earlierRig);
        earlierRig.SetActive(true);
        Simulate(earlierFall);
        // Hides the earlier character as a whole, which takes its rig out too, so only the new rig
        // is left to meet the floor.
        earlier.SetActive(false);
        var (_, rig) = Character(at);
        Slowfire.Engine.Physics.Prepare(rig);
        return rig;
    }

    /// <summary>
    /// Passes true so that bones of an inactive rig are found as well; an unknown name makes First
    /// throw instead of returning null.
    /// </summary>
    private static Transform Bone(GameObject rig, string name) =>
        rig.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    [Fact]
    public void BuildHumanoid_InactiveRig_HasNamedBonesAndNoBodiesInTheWorld()
    {
        var (_, rig) = Character(Vector3.Zero);
        Assert.False(rig.activeSelf);
        foreach (var name in RagdollBuilder.HumanoidBones)
        {
            var bone = Bone(rig, name);
            Assert.NotNull(bone.GetComponent<Rigidbody>());
            Assert.NotNull(bone.GetComponent<Collider>());
        }
        Assert.All(rig.GetComponentsInChildren<Rigidbody>(true), rb => Assert.False(rb.IsLive));
        // The ray runs at 1.2 m, through the place where the character stands, so a hit would mean
        // that a limb is already in the world.
        Assert.False(Slowfire.Engine.Physics.Raycast(new Vector3(0, 1.2f, -3), Vector3.UnitZ, 10f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ragdoll_FlungAt50_SettlesOnFloorInsideBoundedRegion(bool prepared)
    {
        Floor();
        // Prepared where the character is made, then the character walks and turns to where it dies.
        var (character, rig) = Character(prepared ? new Vector3(2f, 0, -1.5f) : Vector3.Zero, yaw: prepared ? 100f : 30f);
        if (prepared)
        {
            Slowfire.Engine.Physics.Prepare(rig);
            Simulate(0.2f);
            // Brings the prepared rig to the same place and heading as the unprepared case. Both
            // then fall from one pose, and a rig still tied to where it was prepared would show
            // up.
            character.transform.SetPositionAndRotation(Vector3.Zero, Quat.Euler(0, 30f, 0));
        }
        // An animated pose at the moment of death: a bent knee and a raised arm.
        Bone(rig, RagdollBuilder.LCalf).localRotation = Quat.Euler(50, 0, 0);
        Bone(rig, RagdollBuilder.RUpperArm).localRotation = Quat.Euler(0, 0, 40);
        rig.SetActive(true);
        var pelvis = Bone(rig, RagdollBuilder.Pelvis).GetComponent<Rigidbody>()!;
        // (0.6, 0, -0.8) has length 1, so the pelvis gets exactly 50 m/s whatever its mass.
        pelvis.AddForce(new Vector3(0.6f, 0, -0.8f) * 50f, ForceMode.VelocityChange);

        // Inactive objects are not searched here, so finding all 11 bodies also shows that the
        // whole rig has woken.
        var bodies = rig.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(11, bodies.Length);
        float maxSpeedLate = 0f;
        for (int frame = 0; frame < (int)(6f / Step); frame++)
        {
            GameLoop.Step(Step);
            foreach (var b in bodies)
            {
                var p = b.transform.position;
                // Checked before the limits below, so a NaN or infinite position is reported as an
                // explosion and not as sinking or leaving.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.name} exploded at frame {frame}");
                Assert.True(p.Y > -0.1f, $"{b.name} sank through the floor to {p.Y} at frame {frame}");
                // The floor reaches 20 m each way, so a body within 15 m cannot have slipped over
                // its edge.
                Assert.True(new Vector2(p.X, p.Z).Length() < 15f, $"{b.name} left the region: {p}");
            }
            // Only speeds after 4 s count, which leaves time for the fling itself to die down.
            if (frame * Step > 4f) maxSpeedLate = MathF.Max(maxSpeedLate, bodies.Max(b => b.velocity.Length()));
        }
        var moved = new Vector2(pelvis.transform.position.X, pelvis.transform.position.Z);
        Assert.True(moved.Length() > 1f, $"the body was flung, pelvis ended at {moved}");
        // A dot product above 0.7 allows about 45 degrees either side of the push, as limbs may
        // deflect the body.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(0.6f, -0.8f)) > 0.7f, "flung the way it was pushed");
        Assert.True(maxSpeedLate < 0.3f, $"still moving at {maxSpeedLate} after 4 s");
        Assert.True(pelvis.transform.position.Y < 0.4f, "lying on the floor");

        // Joints held: every bone is still near where its parent limb holds it.
        foreach (var j in rig.GetComponentsInChildren<RagdollJoint>())
        {
            var parent = j.connectedBody!.transform;
            // The rest position is an offset in the parent's frame, so it is turned by the
            // parent's rotation and added to its position to give where the joint should hold the
            // bone.
            var expected = parent.position + Vector3.Transform(j.restPosition, parent.rotation);
            Assert.True(Vector3.Distance(expected, j.transform.position) < 0.05f, $"{j.name} drifted from its joint");
        }
    }

    [Fact]
    public void Prepared_RigIsOutOfTheWorld_ThenWakesWithoutAllocating_WithTheJointsMadeAhead()
    {
        var rig = PreparedAfterAnEarlierDeath(new Vector3(0, 0, 0), earlierFall: 0.5f);
        Simulate(0.2f);
        Assert.All(rig.GetComponentsInChildren<Rigidbody>(true), rb => Assert.False(rb.IsLive));
        Assert.False(Slowfire.Engine.Physics.Raycast(new Vector3(0, 1.2f, -3), Vector3.UnitZ, 10f));
        var joints = rig.GetComponentsInChildren<RagdollJoint>(true);
        // Copied to a list now, so the later comparisons are with the constraints as they were
        // before waking.
        var made = joints.Select(j => j.mConstraints).ToList();
        Assert.All(made, Assert.NotNull);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.SetActive(true);
        // The count is taken while the argument is evaluated, before Assert.Equal runs, so it
        // covers SetActive alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Simulate(0.5f);
        Assert.All(rig.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsLive));
        Assert.Equal(made, joints.Select(j => j.mConstraints));

        // Hidden and woken again (a pooled body): the same bodies, shapes and joints come back.
        rig.SetActive(false);
        // At 0.1 m the ray passes low over the floor, where a collapsed body would be lying.
        Assert.False(Slowfire.Engine.Physics.Raycast(new Vector3(0, 0.1f, -3), Vector3.UnitZ, 10f));
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, joints.Select(j => j.mConstraints));
        Simulate(0.5f);
        Assert.All(rig.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.transform.position.Y > -0.1f, $"{rb.name} fell through"));
    }

    [Fact]
    public void Reserved_PreparedRigFallsAndSettles_WithoutAllocating()
    {
        var rig = PreparedAfterAnEarlierDeath(new Vector3(0, 0.5f, 0), earlierFall: 1f);
        // Has to run before counting starts; the fall then must manage with what was set aside.
        Slowfire.Engine.Physics.ReserveTables();
        Simulate(0.2f);
        // Fetched ahead because the search returns a new array; looping over that array later
        // allocates nothing.
        var bodies = rig.GetComponentsInChildren<Rigidbody>(true);

        // woken, flung and landing: first contacts of every limb, swept contacts, islands joined and split
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.SetActive(true);
        // Gives each limb the same sideways and downward speed, so the whole rig hits the floor
        // hard and not only the pelvis.
        foreach (var rb in bodies) rb.velocity = new Vector3(4f, -6f, 0f);
        Simulate(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(bodies, rb => Assert.True(rb.transform.position.Y > -0.1f, $"{rb.name} fell through"));
    }

    /// <summary>A character with a prepared rig, stepped once so its limbs settle asleep, then destroyed; only a weak hold is kept.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PreparedCharacterDestroyed()
    {
        // These locals live only in this method's frame. It is kept from being inlined, since
        // otherwise the calling test could still hold the character when the collector runs.
        var (character, rig) = Character(new Vector3(0, 0, 0));
        Slowfire.Engine.Physics.Prepare(rig);
        Simulate(0.1f);
        EngineObject.Destroy(character);
        return new WeakReference(character);
    }

    [Fact]
    public void Destroyed_PreparedRig_IsLetGo_EvenWhenNothingIsParkedAfterIt()
    {
        Floor();
        var character = PreparedCharacterDestroyed();
        // Frames after Destroy let the engine finish the removal; no other rig is prepared that
        // could push this one out.
        Simulate(0.2f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims what finalizers released after the first.
        GC.Collect();
        Assert.False(character.IsAlive);
    }

    /// <summary>How far a knee or elbow is bent the natural way, in degrees (negative: bent the wrong way).</summary>
    private static float Bend(Transform limb, Vector3 axis, float sense)
    {
        var j = limb.GetComponent<RagdollJoint>()!;
        // Strips the parent's rotation and then the rest rotation from the limb's, leaving only
        // its turn away from rest.
        var r = Quaternion.Inverse(j.restRotation) * Quaternion.Inverse(j.connectedBody!.transform.rotation) * limb.rotation;
        // A quaternion and its negative are the same turn; a W of zero or more picks the shorter
        // one, so the angle stays within 180 degrees either way.
        if (r.W < 0f) r = -r;
        // Takes only the twist about the axis. For a 90 degree bend the dot product and W are both
        // about 0.707, so Atan2 gives 45 degrees and doubling gives 90. The sense flips the sign
        // for the mirrored elbow.
        return sense * 2f * MathF.Atan2(Vector3.Dot(new Vector3(r.X, r.Y, r.Z), axis), r.W) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Ragdoll_FlungAnyWay_KneesAndElbowsBendOnlyTheNaturalWay(float flingYaw)
    {
        Floor();
        var (_, rig) = Character(Vector3.Zero);
        rig.SetActive(true);
        // The knee folds the foot backwards (+x turns the shin's -y towards -z); the elbow brings the hand forwards.
        // Hard impacts may push a limit by a few degrees for a step or two, never as far as a soft limit lets it go.
        var hinges = new (Transform limb, Vector3 axis, float sense)[]
        {
            (Bone(rig, RagdollBuilder.LCalf), Vector3.UnitX, 1f), (Bone(rig, RagdollBuilder.RCalf), Vector3.UnitX, 1f),
            (Bone(rig, RagdollBuilder.LForearm), Vector3.UnitY, 1f), (Bone(rig, RagdollBuilder.RForearm), Vector3.UnitY, -1f),
        };
        var pelvis = Bone(rig, RagdollBuilder.Pelvis).GetComponent<Rigidbody>()!;
        // Turns +Z by the yaw, so the four cases push the pelvis along four directions a quarter
        // turn apart.
        pelvis.AddForce(Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, flingYaw, 0)) * 50f, ForceMode.VelocityChange);
        for (int frame = 0; frame < (int)(3f / Step); frame++)
        {
            GameLoop.Step(Step);
            foreach (var (limb, axis, sense) in hinges)
            {
                float bend = Bend(limb, axis, sense);
                // Checked after every step, because a joint may snap the wrong way for a moment
                // and look fine again once the body rests.
                Assert.True(bend > -15f && bend < 142f, $"{limb.name} bent {bend:F0}° at frame {frame}, flung towards {flingYaw}°");
            }
        }
    }

    [Fact]
    public void Ragdoll_Instantiated_CopyFallsWithItsOwnJoints()
    {
        Floor();
        var template = GameObject.CreateTemplate("Enemy");
        // Built active, so the copies start to fall without a separate wake-up.
        RagdollBuilder.BuildHumanoid(template.transform, active: true);
        var a = EngineObject.Instantiate(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(4, 0.5f, 0), Quaternion.Identity);
        Simulate(3f);
        foreach (var go in new[] { a, b })
        {
            var head = go.GetComponentsInChildren<Transform>().First(t => t.name == RagdollBuilder.Head);
            var spine = go.GetComponentsInChildren<Transform>().First(t => t.name == RagdollBuilder.Spine);
            Assert.True(head.position.Y < 0.6f, "collapsed onto the floor");
            // A copy whose joints still pointed at the template or at the other copy would not
            // keep its own head near its own spine.
            Assert.True(Vector3.Distance(head.position, spine.position) < 0.6f, "head still on the spine");
        }
        // The second copy starts at x = 4; ending above 2.5 shows that it was not dragged towards
        // the first.
        Assert.True(b.GetComponentsInChildren<Transform>().First(t => t.name == RagdollBuilder.Pelvis).position.X > 2.5f);
    }
    private static Vector3[] Tumble()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var holder = new GameObject("Body");
        var rig = RagdollBuilder.BuildHumanoid(holder.transform, active: true);
        var pelvis = rig.transform.Find(RagdollBuilder.Pelvis)!.GetComponent<Rigidbody>()!;
        pelvis.AddForce(new Vector3(20, 5, 7), ForceMode.VelocityChange);
        // 150 steps are 2.4 s, long enough for many contacts, where any difference in order or
        // state would grow.
        for (int i = 0; i < 150; i++) GameLoop.Step(Step);
        return rig.GetComponentsInChildren<Rigidbody>().Select(b => b.position).ToArray();
    }

    [Fact]
    public void World_SameSceneTwice_GivesIdenticalResults()
    {
        var first = Tumble();
        EngineRuntime.ResetForTests(DataDir);
        // The constructor set the step for the first run only, so it is set again after the reset
        // to give both runs equal steps.
        Time.fixedDeltaTime = Step;
        var second = Tumble();
        // Compares positions exactly, with no tolerance: the same scene built in the same order
        // must repeat to the last bit.
        Assert.Equal(first, second);
    }
}
