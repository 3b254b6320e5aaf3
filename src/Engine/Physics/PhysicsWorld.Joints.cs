using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Slowfire.Engine;

// Ragdoll joints: built at the start of the first step where both bodies are live (or ahead, idle, for a prepared
// rig), acting while the joint and both its bodies are switched on, and dropped with either body.
internal static partial class PhysicsWorld
{
    public static void AddJoint(RagdollJoint j)
    {
        if (j.gameObject.IsAsset) return;
        if (!S.sJoints.Contains(j)) S.sJoints.Add(j);
        j.mSwitchedOn = true;
        Follow(j);
    }

    /// <summary>A switched-off joint keeps its constraints, idle; one without a rest pose is built again from the pose it is switched on in.</summary>
    public static void ParkJoint(RagdollJoint j)
    {
        j.mSwitchedOn = false;
        if (j.hasRestPose) Follow(j);
        else Unbuild(j);
    }

    public static void RemoveJoint(RagdollJoint j)
    {
        S.sJoints.Remove(j);
        Unbuild(j);
    }

    /// <summary>Builds the constraints of a switched-off joint whose bodies are prepared, idle until it is switched on.</summary>
    private static void PrepareJoint(RagdollJoint j)
    {
        if (j.gameObject.IsAsset || j.mConstraints is not null || !j.hasRestPose) return;
        if (!S.sJoints.Contains(j)) S.sJoints.Add(j);
        TryBuild(j, prepared: true);
        Follow(j);
    }

    private static void BodyRemoved(Rigidbody rb)
    {
        foreach (var j in S.sJoints)
            if (j.mConstraints is not null && Joins(j, rb)) Unbuild(j);
    }

    /// <summary>The joints of a body that was parked or taken back act only while both their bodies are live.</summary>
    private static void JointsFollow(Rigidbody rb)
    {
        foreach (var j in S.sJoints)
            if (j.mConstraints is not null && Joins(j, rb)) Follow(j);
    }

    private static bool Joins(RagdollJoint j, Rigidbody rb) => j.connectedBody == rb || j.GetComponent<Rigidbody>() == rb;

    private static void Follow(RagdollJoint j)
    {
        if (j.mConstraints is null) return;
        bool on = j.mSwitchedOn && j.GetComponent<Rigidbody>() is { IsLive: true } && j.connectedBody is { IsLive: true };
        foreach (var c in j.mConstraints)
            if (c.IsValid && c.IsEnabled != on) c.IsEnabled = on;
    }

    private static void Unbuild(RagdollJoint j)
    {
        if (j.mConstraints is null) return;
        foreach (var c in j.mConstraints)
        {
            if (c.IsValid) S.sWorld.Remove(c);
            if (c.Body1 is { } b1 && c.Body2 is { } b2) IgnorePair(b1, b2, false);
        }
        j.mConstraints = null;
    }

    private static void BuildPendingJoints()
    {
        foreach (var j in S.sJoints)
            if (j.mSwitchedOn && j.mConstraints is null) TryBuild(j, prepared: false);
    }

    /// <param name="prepared">Building ahead for parked bodies; otherwise both bodies must be live.</param>
    private static void TryBuild(RagdollJoint j, bool prepared)
    {
        var own = j.GetComponent<Rigidbody>();
        var other = j.connectedBody;
        if (own?.mBody is not { } b2 || other is null || !EngineObject.IsAlive(other) || other.mBody is not { } b1 || own == other) return;
        if (!prepared && (!own.IsLive || !other.IsLive)) return;

        // Constraints read their frames from the bodies' poses: set up in the rest pose, then put the body back.
        JVector savedPos = b2.Position;
        JQuaternion savedRot = b2.Orientation;
        Vector3 restPos = savedPos;
        Quaternion restRot = savedRot;
        if (j.hasRestPose)
        {
            Quaternion r1 = b1.Orientation;
            restPos = (Vector3)b1.Position + Vector3.Transform(j.restPosition, r1);
            restRot = Quaternion.Normalize(r1 * j.restRotation);
            b2.Position = restPos;
            b2.Orientation = restRot;
        }
        var anchor = restPos + Vector3.Transform(j.anchor * j.transform.lossyScale, restRot);
        var axis = Vector3.Normalize(Vector3.Transform(j.axis == Vector3.Zero ? Vector3.UnitY : j.axis, restRot));
        var list = new List<Constraint>(3);
        if (j.type == RagdollJointType.Hinge)
        {
            // Jitter's default (stiff) limit: a softness of 1 let a flung knee bend forwards by 20° and an elbow backwards.
            var hinge = new HingeJoint(S.sWorld, b1, b2, anchor, axis, AngularLimit.FromDegree(j.twistMin, j.twistMax), JointDrive.None);
            list.Add(hinge.HingeAngle);
            list.Add(hinge.BallSocket);
        }
        else
        {
            var socket = S.sWorld.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(anchor);
            list.Add(socket);
            if (j.swingLimit > 0f)
            {
                var cone = S.sWorld.CreateConstraint<ConeLimit>(b1, b2);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, j.swingLimit));
                list.Add(cone);
            }
            var twist = S.sWorld.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(j.twistMin, j.twistMax));
            twist.Bias = 0.01f;
            list.Add(twist);
        }
        b2.Position = savedPos;
        b2.Orientation = savedRot;
        if (!j.enableCollision) IgnorePair(b1, b2, true);
        if (!prepared)
        {
            b1.SetActivationState(true);
            b2.SetActivationState(true);
        }
        j.mConstraints = list;
    }
}
