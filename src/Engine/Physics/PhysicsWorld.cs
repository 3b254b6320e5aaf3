using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Slowfire.Engine;

/// <summary>
/// The one Jitter world and its bookkeeping: bodies and shapes for components, transform sync around each
/// step, the layer filter and the contact queue. Single-threaded, deterministic solve.
/// </summary>
internal static partial class PhysicsWorld
{
    private static JWorld sWorld = null!;
    private static readonly List<Rigidbody> sBodies = new();
    private static readonly List<Collider> sStatics = new();
    private static readonly Dictionary<RigidBodyShape, Collider> sShapeOwners = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<(ulong, ulong)> sIgnoredPairs = new();
    private static bool sDepthDirty;

    public static PhysicsSettings Settings { get; private set; } = PhysicsSettings.Default;

    public static JWorld JitterWorld => sWorld;

    static PhysicsWorld() => Reset();

    public static void Reset()
    {
        sWorld?.Dispose();
        sBodies.Clear();
        sStatics.Clear();
        sShapeOwners.Clear();
        sIgnoredPairs.Clear();
        ResetContacts();
        ResetJoints();
        sWorld = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(),
        };
        Apply(PhysicsSettings.Default);
    }

    public static void Apply(PhysicsSettings settings)
    {
        Settings = settings;
        sWorld.Gravity = settings.gravity;
        sWorld.SolverIterations = (Math.Max(1, settings.solverIterations), Math.Max(0, settings.relaxIterations));
        foreach (var rb in sBodies) ApplySurface(rb.mBody!);
        foreach (var c in sStatics) ApplySurface(c.mStaticBody!);
    }

    private static void ApplySurface(JBody b)
    {
        b.Friction = Settings.defaultFriction;
        b.Restitution = Settings.defaultRestitution;
    }

    public static Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && sShapeOwners.TryGetValue(s, out var c) ? c : null;

    // --- rigid bodies ---

    public static void AddBody(Rigidbody rb)
    {
        if (rb.mBody is not null || rb.gameObject.IsAsset) return;
        var t = rb.transform;
        var b = sWorld.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.position;
        b.Orientation = Quaternion.Normalize(t.rotation);
        ApplySurface(b);
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.continuousCollision;
        b.AllowedMotion = AllowedMotion(rb.constraints);
        rb.mBody = b;
        rb.mSyncedVersion = t.version;
        rb.RecordPose(b.Position, b.Orientation, true);
        SubscribeContacts(b);
        sBodies.Add(rb);
        sDepthDirty = true;
        UpdateMass(rb);
        UpdateMotionType(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.mPendingVelocity;
            b.AngularVelocity = rb.mPendingAngularVelocity;
        }
        // Colliders below that had no body (or an outer one) now belong to this one.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>()) c.Refresh();
    }

    public static void RemoveBody(Rigidbody rb)
    {
        var b = rb.mBody;
        if (b is null) return;
        rb.mPendingVelocity = b.Velocity;
        rb.mPendingAngularVelocity = b.AngularVelocity;
        var owned = rb.mColliders.ToArray();
        foreach (var c in owned) DetachCollider(c);
        ForgetBody(b);
        sWorld.Remove(b);
        rb.mBody = null;
        sBodies.Remove(rb);
        BodyRemoved(rb);
        // Colliders that stay in the world fall back to an outer body or become static.
        foreach (var c in owned)
            if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy) c.Refresh();
    }

    public static void UpdateMass(Rigidbody rb)
    {
        var b = rb.mBody!;
        if (b.MotionType == MotionType.Static) return;
        b.SetMassInertia(rb.mass);
    }

    public static void UpdateMotionType(Rigidbody rb)
    {
        var b = rb.mBody!;
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType == type) return;
        b.MotionType = type;
        if (type == MotionType.Dynamic) UpdateMass(rb);
        else b.Velocity = b.AngularVelocity = JVector.Zero;
        // A body that was following its transform starts from the transform's pose and scale.
        Teleport(rb);
    }

    public static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Puts the body where its transform is, keeping its velocity.</summary>
    public static void Teleport(Rigidbody rb)
    {
        var b = rb.mBody!;
        var t = rb.transform;
        if (ScaleChanged(rb.mColliders)) RebuildShapes(rb);
        b.Position = t.position;
        b.Orientation = Quaternion.Normalize(t.rotation);
        b.SetActivationState(true);
        rb.RecordPose(b.Position, b.Orientation, true);
        rb.mSyncedVersion = t.version;
    }

    private static bool ScaleChanged(List<Collider> colliders)
    {
        foreach (var c in colliders)
            if (c.transform.lossyScale != c.mBuiltScale) return true;
        return false;
    }

    private static void RebuildShapes(Rigidbody rb)
    {
        foreach (var c in rb.mColliders.ToArray()) AttachCollider(c, rb);
    }

    // --- colliders ---

    public static void AttachCollider(Collider c, Rigidbody? host)
    {
        DetachCollider(c);
        if (host is not null)
        {
            var hb = host.mBody!;
            var ht = host.transform;
            var shape = c.BuildShape(ht.position, Quaternion.Normalize(ht.rotation));
            sShapeOwners[shape] = c;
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
            var b = sWorld.CreateRigidBody();
            b.Tag = c;
            b.Position = t.position;
            b.Orientation = Quaternion.Normalize(t.rotation);
            var shape = c.BuildShape(t.position, Quaternion.Normalize(t.rotation));
            sShapeOwners[shape] = c;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            ApplySurface(b);
            SubscribeContacts(b);
            c.mShape = shape;
            c.mStaticBody = b;
            c.mSyncedVersion = t.version;
            sStatics.Add(c);
        }
    }

    public static void DetachCollider(Collider c)
    {
        var shape = c.mShape;
        if (shape is null) return;
        sShapeOwners.Remove(shape);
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
            sWorld.Remove(sb);
            sStatics.Remove(c);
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
        sDepthDirty = true;
        foreach (var c in t.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.InWorld) continue;
            var host = c.FindHost();
            // Compound children keep their offset from their body; moving them between bodies re-homes them.
            if (host != c.mHost || (host is not null && host.gameObject != c.gameObject)) AttachCollider(c, host);
        }
    }

    // --- stepping ---

    public static void Step(float dt)
    {
        BuildPendingJoints();
        PushTransforms(dt);
        sWorld.Step(dt, false);
        PullTransforms();
        DispatchContacts();
    }

    /// <summary>Moves dynamic and static bodies whose transforms game code moved since the last sync (queries call it).</summary>
    public static void SyncMoved()
    {
        foreach (var rb in sBodies)
            if (!rb.isKinematic && rb.transform.version != rb.mSyncedVersion) Teleport(rb);
        foreach (var c in sStatics)
            if (c.transform.version != c.mSyncedVersion) SyncStatic(c);
    }

    private static void SyncStatic(Collider c)
    {
        var t = c.transform;
        if (t.lossyScale != c.mBuiltScale) { AttachCollider(c, null); return; }
        c.mStaticBody!.Position = t.position;
        c.mStaticBody.Orientation = Quaternion.Normalize(t.rotation);
        c.mSyncedVersion = t.version;
    }

    /// <summary>Before a step: transforms moved by game code move their bodies; kinematic bodies get the velocity that reaches their transform.</summary>
    private static void PushTransforms(float dt)
    {
        foreach (var rb in sBodies)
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
        foreach (var c in sStatics.ToArray())
            if (c.transform.version != c.mSyncedVersion) SyncStatic(c);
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
        if (sDepthDirty)
        {
            foreach (var rb in sBodies) rb.mDepth = Depth(rb.transform);
            sBodies.Sort((a, b) => a.mDepth.CompareTo(b.mDepth));
            sDepthDirty = false;
        }
        foreach (var rb in sBodies)
        {
            if (rb.isKinematic) continue;
            var b = rb.mBody!;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            rb.RecordPose(p, q, false);
            rb.transform.SetPositionAndRotation(p, q);
        }
        foreach (var rb in sBodies)
            if (!rb.isKinematic) rb.mSyncedVersion = rb.transform.version;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    public static int BodyCount => sBodies.Count + sStatics.Count;

    // --- layers ---

    public static void IgnorePair(JBody a, JBody b, bool ignore)
    {
        var key = Key(a, b);
        if (ignore) sIgnoredPairs.Add(key);
        else sIgnoredPairs.Remove(key);
    }

    private static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!sShapeOwners.TryGetValue(sa, out var ca) || !sShapeOwners.TryGetValue(sb, out var cb)) return true;
            if (!Settings.GetCollides(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return sIgnoredPairs.Count == 0 || !sIgnoredPairs.Contains(Key(sa.RigidBody, sb.RigidBody));
        }
    }
}
