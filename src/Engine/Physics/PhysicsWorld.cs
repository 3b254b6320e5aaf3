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
    private sealed class State : IDisposable
    {
        public readonly JWorld sWorld;
        public bool sDepthDirty;
        public PhysicsSettings Settings = PhysicsSettings.Default;
        public readonly List<Rigidbody> sBodies = new();
        public readonly List<ContactEvent> sDispatching = new();
        public readonly List<ContactEvent> sEvents = new();
        public readonly List<RagdollJoint> sJoints = new();
        public readonly Dictionary<RigidBodyShape, Collider> sShapeOwners = new(ReferenceEqualityComparer.Instance);
        public readonly List<Collider> sStatics = new();
        public readonly HashSet<(ulong, ulong)> sIgnoredPairs = new();
        // behaviour types that override a collision callback, found once per type
        public readonly Dictionary<Type, bool> sHandlesCollisions = new();
        // transform changes counted at the last full sync; bodies and transforms agree while it stands
        public long sSyncedChanges = -1;

        // The world's layer filter keeps this holder: pairs are judged without a holder lookup each.
        public State() => sWorld = NewWorld(this);

        public void Dispose() => sWorld.Dispose();
    }

    private static State S => EngineRuntime.Slot<State>();

    public static PhysicsSettings Settings { get => S.Settings; private set => S.Settings = value; }

    public static JWorld JitterWorld => S.sWorld;

    private static JWorld NewWorld(State state)
    {
        var world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(state),
        };
        ApplyToWorld(world, PhysicsSettings.Default);
        return world;
    }

    private static void ApplyToWorld(JWorld world, PhysicsSettings settings)
    {
        world.Gravity = settings.gravity;
        world.SolverIterations = (Math.Max(1, settings.solverIterations), Math.Max(0, settings.relaxIterations));
    }

    public static void Apply(PhysicsSettings settings)
    {
        Settings = settings;
        ApplyToWorld(S.sWorld, settings);
        foreach (var rb in S.sBodies) ApplySurface(rb.mBody!);
        foreach (var c in S.sStatics) ApplySurface(c.mStaticBody!);
    }

    private static void ApplySurface(JBody b)
    {
        b.Friction = Settings.defaultFriction;
        b.Restitution = Settings.defaultRestitution;
    }

    public static Collider? OwnerOf(IDynamicTreeProxy proxy) => OwnerOf(S.sShapeOwners, proxy);

    /// <summary>The owning collider from a table read once per cast, for filters that see many proxies.</summary>
    public static Collider? OwnerOf(Dictionary<RigidBodyShape, Collider> owners, IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && owners.TryGetValue(s, out var c) ? c : null;

    /// <summary>Which collider each shape in the world belongs to.</summary>
    public static Dictionary<RigidBodyShape, Collider> ShapeOwners => S.sShapeOwners;

    // --- rigid bodies ---

    public static void AddBody(Rigidbody rb)
    {
        if (rb.mBody is not null || rb.gameObject.IsAsset) return;
        var t = rb.transform;
        var b = S.sWorld.CreateRigidBody();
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
        S.sBodies.Add(rb);
        S.sDepthDirty = true;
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
        S.sWorld.Remove(b);
        rb.mBody = null;
        S.sBodies.Remove(rb);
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
        // The velocity that carried a kinematic body after its transform is no motion of its own: a let-go body starts at rest.
        b.Velocity = b.AngularVelocity = JVector.Zero;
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
}
