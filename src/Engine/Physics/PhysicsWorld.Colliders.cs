using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

// Colliders: the shapes of bodies, and static bodies for colliders without one. A switched-off collider keeps its
// shape (and a static one its body) as a spare, taken back when it is switched on again and nothing it was built
// for has changed.
internal static partial class PhysicsWorld
{
    public static void AttachCollider(Collider c, Rigidbody? host)
    {
        // One in the world is built again (a new body, size, layer or scale); a switched-off one may take its spare back.
        if (c.InWorld) DetachCollider(c, keepSpare: false);
        else if (c.mSpare is not null && (SpareFits(c, host) || RefitSpare(c, host))) { TakeSpare(c, host); return; }
        DropSpare(c);
        if (host is not null)
        {
            var hb = host.mBody!;
            var ht = host.transform;
            var shape = c.BuildShape(ht.position, Quaternion.Normalize(ht.rotation));
            S.sShapeOwners[shape] = c;
            hb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.mShape = shape;
            c.mHost = host;
            host.mColliders.Add(c);
            UpdateMass(host);
            hb.SetActivationState(true);
        }
        else
        {
            var t = c.transform;
            var b = S.sWorld.CreateRigidBody();
            b.Tag = c;
            b.Position = t.position;
            b.Orientation = Quaternion.Normalize(t.rotation);
            var shape = c.BuildShape(t.position, Quaternion.Normalize(t.rotation));
            S.sShapeOwners[shape] = c;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            ApplySurface(b);
            SubscribeContacts(b);
            JitterTables.ReserveContacts(b, JitterTables.StaticContacts);
            c.mShape = shape;
            c.mStaticBody = b;
            c.mSyncedVersion = t.version;
            S.sStatics.Add(c);
        }
    }

    /// <summary>Takes the collider out of the world for good: its shape, spare and static body go.</summary>
    public static void DetachCollider(Collider c) => DetachCollider(c, keepSpare: false);

    /// <summary>Takes a switched-off collider out of the world, keeping its shape (and static body) for when it is back.</summary>
    public static void ParkCollider(Collider c) => DetachCollider(c, keepSpare: true);

    private static void DetachCollider(Collider c, bool keepSpare)
    {
        var shape = c.mShape;
        if (shape is null)
        {
            if (!keepSpare) DropSpare(c);
            return;
        }
        var host = c.mHost;
        if (host is not null)
        {
            host.mColliders.Remove(c);
            if (host.mBody is { } hb)
            {
                hb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(host);
                hb.SetActivationState(true);
            }
        }
        else if (c.mStaticBody is { } sb)
        {
            ForgetBody(sb);
            S.sStatics.Remove(c);
            if (keepSpare) sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            else
            {
                S.sWorld.Remove(sb);
                c.mStaticBody = null;
            }
        }
        ForgetCollider(c);
        c.mShape = null;
        c.mHost = null;
        if (keepSpare && (host is null || host.mBody is not null)) KeepSpare(c, shape, host);
        else S.sShapeOwners.Remove(shape);
    }

    private static void KeepSpare(Collider c, RigidBodyShape shape, Rigidbody? host)
    {
        c.mSpare = shape;
        c.mSpareHost = host;
    }

    /// <summary>A spare shape for a switched-off collider below a prepared body, built where the body's transform is now.</summary>
    private static void MakeSpare(Collider c, Rigidbody host)
    {
        var ht = host.transform;
        var shape = c.BuildShape(ht.position, Quaternion.Normalize(ht.rotation));
        S.sShapeOwners[shape] = c;
        KeepSpare(c, shape, host);
        // and the body's room to list it when it is taken back
        host.mColliders.EnsureCapacity(host.mColliders.Count + 1);
    }

    /// <summary>Forgets the spare shape, and the parked static body that went with it.</summary>
    internal static void DropSpare(Collider c)
    {
        if (c.mSpare is not { } spare) return;
        S.sShapeOwners.Remove(spare);
        c.mSpare = null;
        c.mSpareHost = null;
        if (c.mShape is null && c.mStaticBody is { } sb)
        {
            ForgetBody(sb);
            S.sWorld.Remove(sb);
            c.mStaticBody = null;
        }
    }

    /// <summary>Whether the spare was built for this body (or for the collider's own static body) at the collider's present size, layer and place on it.</summary>
    private static bool SpareFits(Collider c, Rigidbody? host)
    {
        if (c.mSpareHost != host) return false;
        if (host is null ? c.mStaticBody is null : host.mBody is null || host.mParked) return false;
        var t = c.transform;
        if (t.lossyScale != c.mBuiltScale || c.gameObject.layer != c.mBuiltLayer) return false;
        if (host is null) return true;
        var ht = host.transform;
        return c.PlacedAsBuilt(ht.position, Quaternion.Normalize(ht.rotation));
    }

    /// <summary>
    /// Whether the spare, built for this body, could be fitted in place to what changed since (a scale, a layer): a
    /// dropped object scaled as it is let go then builds nothing.
    /// </summary>
    private static bool RefitSpare(Collider c, Rigidbody? host)
    {
        if (c.mSpareHost != host || host is null || !host.IsLive) return false;
        var ht = host.transform;
        return c.RefitShape(c.mSpare!, ht.position, Quaternion.Normalize(ht.rotation));
    }

    private static void TakeSpare(Collider c, Rigidbody? host)
    {
        var shape = c.mSpare!;
        c.mSpare = null;
        c.mSpareHost = null;
        c.mShape = shape;
        if (host is not null)
        {
            var hb = host.mBody!;
            hb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.mHost = host;
            host.mColliders.Add(c);
            UpdateMass(host);
            hb.SetActivationState(true);
            return;
        }
        var t = c.transform;
        var b = c.mStaticBody!;
        b.Position = t.position;
        b.Orientation = Quaternion.Normalize(t.rotation);
        ApplySurface(b);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.mSyncedVersion = t.version;
        S.sStatics.Add(c);
    }

    /// <summary>Takes a collider's shape out of its body and puts the same shape back: its pairs start afresh.</summary>
    private static void Reinsert(Collider c, JBody body)
    {
        var shape = c.mShape!;
        ForgetCollider(c);
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.mBuiltLayer = c.gameObject.layer;
        if (c.mHost is not { } host) return;
        UpdateMass(host);
        body.SetActivationState(true);
    }

    /// <summary>Colliders below a re-parented transform may now belong to another body.</summary>
    public static void OnParentChanged(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        S.sDepthDirty = true;
        var list = RentColliders();
        t.gameObject.CollectInChildren(list, false);
        foreach (var c in list)
        {
            if (!c.InWorld) continue;
            var host = c.FindHost();
            // Compound children keep their offset from their body; moving them between bodies re-homes them.
            if (host != c.mHost || (host is not null && host.gameObject != c.gameObject)) AttachCollider(c, host);
        }
        ReturnColliders(list);
    }
}
