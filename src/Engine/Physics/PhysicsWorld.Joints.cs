using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Slowfire.Engine;

// Ragdoll joints: built at the start of the first step where both bodies exist, dropped with either body.
internal static partial class PhysicsWorld
{
    public static void AddJoint(RagdollJoint j)
    {
        if (!j.gameObject.IsAsset && !S.sJoints.Contains(j)) S.sJoints.Add(j);
    }

    public static void RemoveJoint(RagdollJoint j)
    {
        S.sJoints.Remove(j);
        Unbuild(j);
    }

    private static void BodyRemoved(Rigidbody rb)
    {
        foreach (var j in S.sJoints)
            if (j.mConstraints is not null && (j.connectedBody == rb || j.GetComponent<Rigidbody>() == rb)) Unbuild(j);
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
            if (j.mConstraints is null) TryBuild(j);
    }

    private static void TryBuild(RagdollJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        var other = j.connectedBody;
        if (own?.mBody is not { } b2 || other is null || !EngineObject.IsAlive(other) || other.mBody is not { } b1 || own == other) return;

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
        var list = new List<Constraint>();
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
        b1.SetActivationState(true);
        b2.SetActivationState(true);
        j.mConstraints = list;
    }
}
