using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

/// <summary>
/// A simulated body. Dynamic bodies drive their transform after every fixed step; kinematic bodies follow
/// their transform (moved by velocity, so they push what they meet); moving the transform of a dynamic body
/// teleports it. The colliders on this object and on children without a rigid body of their own make its shape.
/// Drag and angular drag are per second: each step keeps 1 / (1 + drag·dt) of the velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mMass = 1f;
    private float mDrag;
    private float mAngularDrag = 0.05f;
    private bool mUseGravity = true;
    private bool mIsKinematic;
    private RigidbodyConstraints mConstraints;
    private bool mContinuous;

    [NotCloned] internal JBody? mBody;
    // Switched off: the body stays in the world without its shapes, static, until the object is switched on again.
    [NotCloned] internal bool mParked;
    // parked asleep in its island (a jointed body) rather than static
    [NotCloned] internal bool mAsleep;
    [NotCloned] internal readonly List<Collider> mColliders = new();
    [NotCloned] internal Vector3 mPendingVelocity;
    [NotCloned] internal Vector3 mPendingAngularVelocity;
    [NotCloned] internal Vector3 mForceDelta;
    [NotCloned] internal Vector3 mTorque;
    [NotCloned] internal int mSyncedVersion = -1;
    [NotCloned] internal int mDepth;
    [NotCloned] private Vector3 mPrevPosition, mCurrPosition;
    [NotCloned] private Quaternion mPrevRotation = Quaternion.Identity, mCurrRotation = Quaternion.Identity;

    internal override bool AllowMultiple => false;

    /// <summary>In the world and simulated; a body whose object is switched off is parked (see <see cref="mParked"/>).</summary>
    internal bool IsLive => mBody is not null && !mParked;

    /// <summary>The Jitter body while it is simulated; null when there is none or it is parked.</summary>
    private JBody? Live => mParked ? null : mBody;

    public float mass
    {
        get => mMass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be a positive number");
            mMass = value;
            if (Live is not null) PhysicsWorld.UpdateMass(this);
        }
    }

    public float drag
    {
        get => mDrag;
        set => mDrag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "drag must not be negative");
    }

    public float angularDrag
    {
        get => mAngularDrag;
        set => mAngularDrag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "angular drag must not be negative");
    }

    public bool useGravity
    {
        get => mUseGravity;
        set { mUseGravity = value; if (Live is not null) Live.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => mIsKinematic;
        set
        {
            if (mIsKinematic == value) return;
            mIsKinematic = value;
            if (Live is not null) PhysicsWorld.UpdateMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => mConstraints;
        set { mConstraints = value; if (Live is not null) Live.AllowedMotion = PhysicsWorld.AllowedMotion(value); }
    }

    public bool freezeRotation
    {
        get => (mConstraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? mConstraints | RigidbodyConstraints.FreezeRotation : mConstraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Swept contacts for fast bodies (thrown guns, flung limbs), at some cost.</summary>
    public bool continuousCollision
    {
        get => mContinuous;
        set { mContinuous = value; if (Live is not null) Live.EnableCcd = value; }
    }

    public Vector3 velocity
    {
        get => Live is null ? mPendingVelocity : (Vector3)Live.Velocity;
        set
        {
            if (Live is null) { mPendingVelocity = value; return; }
            if (mIsKinematic) return;
            Live.Velocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Live is null ? mPendingAngularVelocity : (Vector3)Live.AngularVelocity;
        set
        {
            if (Live is null) { mPendingAngularVelocity = value; return; }
            if (mIsKinematic) return;
            Live.AngularVelocity = value;
        }
    }

    /// <summary>The body's pose; setting it teleports body and transform.</summary>
    public Vector3 position
    {
        get => Live is null ? transform.position : (Vector3)Live.Position;
        set
        {
            transform.position = value;
            if (Live is not null) PhysicsWorld.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => Live is null ? transform.rotation : (Quaternion)Live.Orientation;
        set
        {
            transform.rotation = value;
            if (Live is not null) PhysicsWorld.Teleport(this);
        }
    }

    /// <summary>Pose after the step before the last one and after the last one, for smooth drawing between steps.</summary>
    public Vector3 previousPosition => mPrevPosition;
    public Quaternion previousRotation => mPrevRotation;
    public Vector3 currentPosition => mCurrPosition;
    public Quaternion currentRotation => mCurrRotation;

    /// <summary>The pose to draw this frame: between the last two steps by <see cref="Physics.interpolationFactor"/>.</summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (Live is null || mIsKinematic) { position = transform.position; rotation = transform.rotation; return; }
        float t = Physics.interpolationFactor;
        position = Vector3.Lerp(mPrevPosition, mCurrPosition, t);
        rotation = Quaternion.Slerp(mPrevRotation, mCurrRotation, t);
    }

    public bool IsSleeping() => Live is not null && !Live.IsActive;

    public void WakeUp() => Live?.SetActivationState(true);

    public void Sleep() => Live?.SetActivationState(false);

    /// <summary>Kinematic bodies: where the body should arrive by the end of the next step.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mIsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: mForceDelta += force / mMass; break;
            case ForceMode.Acceleration: mForceDelta += force; break;
            case ForceMode.Impulse: velocity += force / mMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        Live?.SetActivationState(true);
    }

    /// <summary>Torque in N·m (Force) or an angular velocity change in rad/s (VelocityChange); others scale by the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mIsKinematic || Live is null) return;
        var inv = Live.InverseInertia;
        var world = Quaternion.Normalize(Live.Orientation);
        Vector3 AngularOf(Vector3 t)
        {
            var local = Vector3.Transform(t, Quaternion.Inverse(world));
            var l = new Vector3(
                inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
                inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
                inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
            return Vector3.Transform(l, world);
        }
        switch (mode)
        {
            case ForceMode.Force: mTorque += AngularOf(torque); break;
            case ForceMode.Acceleration: mTorque += torque; break;
            case ForceMode.Impulse: angularVelocity += AngularOf(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        Live.SetActivationState(true);
    }

    internal void RecordPose(Vector3 pos, Quaternion rot, bool first)
    {
        mPrevPosition = first ? pos : mCurrPosition;
        mPrevRotation = first ? rot : mCurrRotation;
        mCurrPosition = pos;
        mCurrRotation = rot;
    }

    internal override void OnActivationChanged(bool active)
    {
        if (active) PhysicsWorld.AddBody(this);
        else if (Destroying) PhysicsWorld.RemoveBody(this);
        else PhysicsWorld.ParkBody(this);
    }

    internal override void OnRemoved() => PhysicsWorld.RemoveBody(this);
}
