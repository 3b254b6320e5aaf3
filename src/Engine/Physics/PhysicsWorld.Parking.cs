using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slowfire.Engine;

// Parking: switched-off rigid bodies stay in the world without their shapes and are taken back when switched on;
// a rig switched off from the start (a ragdoll) can be made parked ahead.
internal static partial class PhysicsWorld
{
    /// <summary>
    /// A switched-off rigid body keeps its Jitter body in the world, parked: its shapes leave the world (so nothing
    /// touches or casts against it), it stops moving (<see cref="ParkInPlace"/>) and its joints stop acting.
    /// Switching it on again takes it back as it was, with no new body, shapes or joints.
    /// </summary>
    public static void ParkBody(Rigidbody rb)
    {
        var b = rb.mBody;
        if (b is null || rb.mParked) return;
        rb.mPendingVelocity = b.Velocity;
        rb.mPendingAngularVelocity = b.AngularVelocity;
        // each one parked leaves the list
        for (int i = rb.mColliders.Count - 1; i >= 0; i--) ParkCollider(rb.mColliders[i]);
        ForgetBody(b);
        if (b.EnableCcd) b.EnableCcd = false;
        S.sBodies.Remove(rb);
        rb.mParked = true;
        ParkInPlace(rb);
        JointsFollow(rb);
    }

    /// <summary>
    /// Stops a parked body being moved. A jointed one (a ragdoll's limb) is put to sleep with its island before
    /// the next step, so its joints keep their island and waking it joins nothing up again; a lone one turns static.
    /// </summary>
    private static void ParkInPlace(Rigidbody rb)
    {
        var b = rb.mBody!;
        if (b.Constraints.Count == 0) { b.MotionType = MotionType.Static; return; }
        rb.mAsleep = true;
        S.sSleepers.Add(rb);
        S.sSleepersChanged = true;
    }

    /// <summary>
    /// Before a step: islands of parked jointed bodies sleep. A parked body whose island holds a live one (part of a
    /// rig switched on) would be moved with it, so it turns static instead.
    /// </summary>
    private static void SettleSleepers()
    {
        var s = S;
        if (!s.sSleepersChanged) return;
        s.sSleepersChanged = false;
        var sleepers = s.sSleepers;
        for (int i = sleepers.Count - 1; i >= 0; i--)
        {
            var rb = sleepers[i];
            if (!rb.mAsleep || rb.mBody is not { } b) { sleepers.RemoveAt(i); continue; }
            var island = b.Island;
            if (!AllParked(island))
            {
                rb.mAsleep = false;
                b.MotionType = MotionType.Static;
                sleepers.RemoveAt(i);
                continue;
            }
            if (b.IsActive) s.sWorld.ForceSleepIsland(island);
        }
    }

    private static bool AllParked(Jitter2.Collision.Island island)
    {
        foreach (var body in island.Bodies)
            if (body.Tag is not Rigidbody { mParked: true }) return false;
        return true;
    }

    private static void Unpark(Rigidbody rb)
    {
        var b = rb.mBody!;
        rb.mParked = false;
        bool wasAsleep = rb.mAsleep;
        rb.mAsleep = false;
        if (wasAsleep) S.sSleepersChanged = true;
        Place(rb, b);
        Enlist(rb, b);
        UpdateMotionType(rb);
        if (wasAsleep)
        {
            // it slept with its motion type: it wakes where its transform is, at rest, as a static one turning back does
            b.Velocity = b.AngularVelocity = JVector.Zero;
            Teleport(rb);
        }
        UpdateMass(rb);
        Join(rb, b);
        JointsFollow(rb);
    }

    /// <summary>
    /// Builds, parked, the bodies, shapes and joints of the rigid bodies below an object that is switched off, so
    /// switching it on later (a character's ragdoll at death) makes nothing. Bodies already made are left alone; a
    /// switched-off collider below a body in play gets its shape kept aside, to be taken (refitted when its scale
    /// changed meanwhile) when it is switched on.
    /// </summary>
    public static void Prepare(GameObject root)
    {
        if (root.IsAsset) return;
        // what hides the character later walks down to the rig from the top of its hierarchy
        World.ReserveActivation(root.transform.root.gameObject);
        var made = root.GetComponentsInChildren<Rigidbody>(true).Where(rb => rb.mBody is null && !rb.gameObject.activeInHierarchy).ToArray();
        // Made dynamic and jointed first, then parked: the rig's island is joined up already, and the swept
        // bodies' list has its room.
        foreach (var rb in made)
        {
            var b = NewBody(rb);
            b.EnableCcd = rb.continuousCollision;
            rb.mParked = true;
        }
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c.InWorld || c.mSpare is not null) continue;
            if (!c.gameObject.activeInHierarchy)
            {
                if (c.NearestBody() is { mParked: true, mBody: not null } host) MakeSpare(c, host);
            }
            // switched off itself below a body in play (a held gun's)
            else if (!c.enabled && c.FindHost() is { } live) MakeSpare(c, live);
        }
        foreach (var j in root.GetComponentsInChildren<RagdollJoint>(true))
            if (!j.gameObject.activeInHierarchy) PrepareJoint(j);
        foreach (var rb in made)
        {
            rb.mBody!.EnableCcd = false;
            ParkInPlace(rb);
        }
    }
}
