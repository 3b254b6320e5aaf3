using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

// Stepping: transforms into the bodies, one fixed step, poses back into the transforms.
internal static partial class PhysicsWorld
{
    public static void Step(float dt)
    {
        BuildPendingJoints();
        RebuildRelayered();
        PushTransforms(dt);
        SettleSleepers();
        S.sWorld.Step(dt, false);
        PullTransforms();
        DispatchContacts();
    }

    /// <summary>Moves dynamic and static bodies whose transforms game code moved since the last sync (queries call it).</summary>
    public static void SyncMoved()
    {
        // Casts call this one after another; with no transform changed since the last sync there is nothing to do.
        var s = S;
        if (Transform.Changes == s.sSyncedChanges) return;
        foreach (var rb in s.sBodies)
            if (!rb.isKinematic && rb.transform.version != rb.mSyncedVersion) Teleport(rb);
        SyncStatics();
        s.sSyncedChanges = Transform.Changes;
    }

    /// <summary>Moves static colliders whose transforms moved. A rescaled one is rebuilt, which moves it to the end of the list; walking backwards visits each once.</summary>
    private static void SyncStatics()
    {
        var statics = S.sStatics;
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            if (i >= statics.Count) continue;
            var c = statics[i];
            if (c.transform.version != c.mSyncedVersion) SyncStatic(c);
        }
    }

    private static void SyncStatic(Collider c)
    {
        var t = c.transform;
        if (t.lossyScale != c.mBuiltScale) { AttachCollider(c, null); return; }
        c.mStaticBody!.Position = t.position;
        c.mStaticBody.Orientation = Quaternion.Normalize(t.rotation);
        c.mSyncedVersion = t.version;
    }

    /// <summary>
    /// Jitter consults the layer filter only when a pair first meets; the shape of a collider whose object changed
    /// layer is taken out of the world and put back, so pairs already touching are judged again by the new layer.
    /// </summary>
    private static void RebuildRelayered()
    {
        var s = S;
        foreach (var rb in s.sBodies)
            foreach (var c in rb.mColliders)
                if (c.gameObject.layer != c.mBuiltLayer) Reinsert(c, rb.mBody!);
        foreach (var c in s.sStatics)
            if (c.gameObject.layer != c.mBuiltLayer) Reinsert(c, c.mStaticBody!);
    }

    /// <summary>Before a step: transforms moved by game code move their bodies; kinematic bodies get the velocity that reaches their transform.</summary>
    private static void PushTransforms(float dt)
    {
        foreach (var rb in S.sBodies)
        {
            var b = rb.mBody!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (t.version != rb.mSyncedVersion && ScaleChanged(rb.mColliders)) RebuildShapes(rb);
                rb.mSyncedVersion = t.version;
                DriveKinematic(b, t.position, Quaternion.Normalize(t.rotation), dt);
                continue;
            }
            if (t.version != rb.mSyncedVersion) Teleport(rb);
            if (rb.mForceDelta != Vector3.Zero)
            {
                b.Velocity += (JVector)(rb.mForceDelta * dt);
                rb.mForceDelta = Vector3.Zero;
            }
            if (rb.mTorque != Vector3.Zero)
            {
                b.AngularVelocity += (JVector)(rb.mTorque * dt);
                rb.mTorque = Vector3.Zero;
            }
            b.Damping = (Keep(rb.drag, dt), Keep(rb.angularDrag, dt));
        }
        SyncStatics();
    }

    /// <summary>The per-step damping factor that keeps 1 / (1 + drag·dt) of the velocity.</summary>
    private static float Keep(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static void DriveKinematic(JBody b, Vector3 targetPos, Quaternion targetRot, float dt)
    {
        Vector3 v = (targetPos - (Vector3)b.Position) / dt;
        var cur = Quaternion.Normalize(b.Orientation);
        var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(cur));
        if (delta.W < 0f) delta = -delta;
        Vector3 w = Vector3.Zero;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        if ((Vector3)b.Velocity != v) b.Velocity = v;
        if ((Vector3)b.AngularVelocity != w) b.AngularVelocity = w;
    }

    /// <summary>After a step: dynamic bodies write their pose, outer bodies before inner ones.</summary>
    private static void PullTransforms()
    {
        var s = S;
        if (s.sDepthDirty)
        {
            foreach (var rb in s.sBodies) rb.mDepth = Depth(rb.transform);
            s.sBodies.Sort((a, b) => a.mDepth.CompareTo(b.mDepth));
            s.sDepthDirty = false;
        }
        foreach (var rb in s.sBodies)
        {
            if (rb.isKinematic) continue;
            var b = rb.mBody!;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            // Asleep where the last step left it, with nothing above it moved since: its transform is there already.
            bool still = !b.IsActive && p == rb.currentPosition && q == rb.currentRotation && rb.transform.version == rb.mSyncedVersion;
            rb.RecordPose(p, q, false);
            if (!still) rb.transform.SetPositionAndRotation(p, q);
        }
        foreach (var rb in s.sBodies)
            if (!rb.isKinematic) rb.mSyncedVersion = rb.transform.version;
        // Statics were synced before the step and nothing else moved since: the world agrees with the transforms.
        s.sSyncedChanges = Transform.Changes;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
