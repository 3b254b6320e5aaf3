using System.Numerics;
using Jitter2.Dynamics;

namespace Slowfire.Engine;

// Colliders: the shapes of bodies, and static bodies for colliders without one.
internal static partial class PhysicsWorld
{
    public static void AttachCollider(Collider c, Rigidbody? host)
    {
        DetachCollider(c);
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
            c.mShape = shape;
            c.mStaticBody = b;
            c.mSyncedVersion = t.version;
            S.sStatics.Add(c);
        }
    }

    public static void DetachCollider(Collider c)
    {
        var shape = c.mShape;
        if (shape is null) return;
        S.sShapeOwners.Remove(shape);
        if (c.mHost is { } host)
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
            S.sWorld.Remove(sb);
            S.sStatics.Remove(c);
        }
        ForgetCollider(c);
        c.mShape = null;
        c.mHost = null;
        c.mStaticBody = null;
    }

    /// <summary>Colliders below a re-parented transform may now belong to another body.</summary>
    public static void OnParentChanged(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        S.sDepthDirty = true;
        foreach (var c in t.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.InWorld) continue;
            var host = c.FindHost();
            // Compound children keep their offset from their body; moving them between bodies re-homes them.
            if (host != c.mHost || (host is not null && host.gameObject != c.gameObject)) AttachCollider(c, host);
        }
    }
}
