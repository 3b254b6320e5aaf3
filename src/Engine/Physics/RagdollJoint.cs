using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Slowfire.Engine;

public enum RagdollJointType
{
    /// <summary>Ball and socket with a swing cone around <see cref="RagdollJoint.axis"/> and a twist range about it.</summary>
    Ball,
    /// <summary>A hinge about <see cref="RagdollJoint.axis"/> with an angle range (knees, elbows).</summary>
    Hinge,
}

/// <summary>
/// Joins this object's rigid body to <see cref="connectedBody"/> (the parent limb). Limits are measured from the
/// rest pose (<see cref="restPosition"/>/<see cref="restRotation"/>: this body's pose in the connected body's
/// frame), so a ragdoll switched on from an animated pose keeps its proper range. The two limbs do not collide
/// with each other unless <see cref="enableCollision"/>.
/// </summary>
public sealed class RagdollJoint : Component
{
    public Rigidbody? connectedBody;
    public RagdollJointType type;

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Local axis: the twist axis of a ball joint, the turning axis of a hinge.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Ball: the largest angle in degrees the axis may swing away from its rest direction (0: free).</summary>
    public float swingLimit = 45f;

    /// <summary>Ball: twist range about the axis; hinge: turning range; degrees from the rest pose.</summary>
    public float twistMin = -20f;
    public float twistMax = 20f;

    public bool enableCollision;

    public bool hasRestPose;
    public Vector3 restPosition;
    public Quaternion restRotation = Quaternion.Identity;

    [NotCloned] internal List<Constraint>? mConstraints;
    [NotCloned] internal bool mSwitchedOn;

    /// <summary>Takes the current pose relative to the connected body as the rest pose.</summary>
    public void CaptureRestPose()
    {
        if (connectedBody is null) throw new InvalidOperationException($"joint on '{name}' has no connected body");
        var parent = connectedBody.transform;
        var inv = Quaternion.Inverse(parent.rotation);
        restPosition = Vector3.Transform(transform.position - parent.position, inv);
        restRotation = Quaternion.Normalize(inv * transform.rotation);
        hasRestPose = true;
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy made from a template in its authored pose learns that pose as the rest pose.
        if (!hasRestPose && connectedBody is not null) CaptureRestPose();
    }

    internal override void OnActivationChanged(bool active)
    {
        if (active) PhysicsWorld.AddJoint(this);
        else PhysicsWorld.ParkJoint(this);
    }

    internal override void OnRemoved() => PhysicsWorld.RemoveJoint(this);
}
