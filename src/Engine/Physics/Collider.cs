using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slowfire.Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is static (its own fixed body, moved only when its transform is moved).
/// Disabled colliders, and colliders on inactive objects, take part in nothing.
/// Sizes follow the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    private bool mEnabled = true;
    private Vector3 mCenter;

    [NotCloned] internal RigidBodyShape? mShape;
    [NotCloned] internal JBody? mStaticBody;
    [NotCloned] internal Rigidbody? mHost;
    [NotCloned] internal Vector3 mBuiltScale;
    [NotCloned] internal int mBuiltLayer;
    [NotCloned] internal int mSyncedVersion = -1;
    // where the shape sits on its body, as built
    [NotCloned] internal Vector3 mBuiltOffset;
    [NotCloned] internal Quaternion mBuiltTurn = Quaternion.Identity;
    // switched off: the shape kept for switching on again, and the body it was built for (null: its own static body)
    [NotCloned] internal RigidBodyShape? mSpare;
    [NotCloned] internal Rigidbody? mSpareHost;

    public bool enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            Refresh();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => mCenter;
        set { mCenter = value; Rebuild(); }
    }

    /// <summary>The rigid body this collider moves with; null when static or not in the world.</summary>
    public Rigidbody? attachedRigidbody => mHost;

    internal bool InWorld => mShape is not null;

    /// <summary>The shape in the collider's own frame (centred on its origin), sized for <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation);

    /// <summary>Sizes a shape <see cref="CreateShape"/> made for <paramref name="scale"/> in place; false when this kind of shape cannot be.</summary>
    internal virtual bool ResizeShape(RigidBodyShape shape, Vector3 scale) => false;

    internal override void OnActivationChanged(bool active) => Refresh();

    internal override void OnRemoved() => PhysicsWorld.DetachCollider(this);

    /// <summary>Joins or leaves the world as enabled and active state say; re-homes when the owning body changed.</summary>
    internal void Refresh()
    {
        if (IsDestroyed || gameObject.IsAsset) return;
        if (!mEnabled || !gameObject.activeInHierarchy) { PhysicsWorld.ParkCollider(this); return; }
        // A body being switched on in this same pass takes its colliders as it joins.
        if (NearestBody() is { IsLive: false } waiting && waiting.gameObject.activeInHierarchy) { PhysicsWorld.ParkCollider(this); return; }
        var host = FindHost();
        if (InWorld && host == mHost) return;
        PhysicsWorld.AttachCollider(this, host);
    }

    /// <summary>Builds the shape again after a size or centre change.</summary>
    protected void Rebuild()
    {
        PhysicsWorld.DropSpare(this);
        if (!InWorld) return;
        PhysicsWorld.AttachCollider(this, mHost);
    }

    internal Rigidbody? FindHost()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsLive) return rb;
        }
        return null;
    }

    /// <summary>The first rigid body on this object or above, live or not.</summary>
    internal Rigidbody? NearestBody()
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() is { IsDestroyed: false, Destroying: false } rb) return rb;
        return null;
    }

    /// <summary>Whether the collider still sits where its shape was built on a body now at (<paramref name="bodyPos"/>, <paramref name="bodyRot"/>).</summary>
    internal bool PlacedAsBuilt(Vector3 bodyPos, Quaternion bodyRot)
    {
        Placement(bodyPos, bodyRot, out var relPos, out var relRot);
        return Vector3.DistanceSquared(relPos, mBuiltOffset) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, mBuiltTurn)) > 1f - 1e-6f;
    }

    /// <summary>
    /// Fits a shape built earlier to the collider's present scale, layer and place on a body at (<paramref name="bodyPos"/>,
    /// <paramref name="bodyRot"/>) without building a new one: false when only a new one would do (another kind of
    /// shape, turned otherwise on its body, or moved off a body's centre it was built on).
    /// </summary>
    internal bool RefitShape(RigidBodyShape shape, Vector3 bodyPos, Quaternion bodyRot)
    {
        Placement(bodyPos, bodyRot, out var relPos, out var relRot);
        if (MathF.Abs(Quaternion.Dot(relRot, mBuiltTurn)) <= 1f - 1e-6f) return false;
        var placed = shape as TransformedShape;
        if (placed is null && relPos.LengthSquared() > 1e-10f) return false;
        var t = transform;
        if (!ResizeShape(placed?.OriginalShape ?? shape, Abs(t.lossyScale))) return false;
        if (placed is not null) placed.Translation = relPos;
        mBuiltScale = t.lossyScale;
        mBuiltLayer = gameObject.layer;
        mBuiltOffset = relPos;
        return true;
    }

    private void Placement(Vector3 bodyPos, Quaternion bodyRot, out Vector3 relPos, out Quaternion relRot)
    {
        var t = transform;
        var inv = Quaternion.Inverse(bodyRot);
        relPos = Vector3.Transform(t.TransformPoint(mCenter) - bodyPos, inv);
        relRot = Quaternion.Normalize(inv * t.rotation);
    }

    /// <summary>The shape placed relative to a body whose pose is (<paramref name="bodyPos"/>, <paramref name="bodyRot"/>).</summary>
    internal RigidBodyShape BuildShape(Vector3 bodyPos, Quaternion bodyRot)
    {
        var t = transform;
        var scale = Abs(t.lossyScale);
        mBuiltScale = t.lossyScale;
        mBuiltLayer = gameObject.layer;
        var shape = CreateShape(scale, out var shapeRot);
        Placement(bodyPos, bodyRot, out mBuiltOffset, out mBuiltTurn);
        var relPos = mBuiltOffset;
        var relRot = Quaternion.Normalize(Quaternion.Inverse(bodyRot) * t.rotation * shapeRot);
        bool offset = relPos.LengthSquared() > 1e-10f;
        bool turned = MathF.Abs(MathF.Abs(relRot.W) - 1f) > 1e-6f;
        if (!offset && !turned) return shape;
        return new TransformedShape(shape, (JVector)relPos, JMatrix.CreateFromQuaternion(relRot));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    protected static float AtLeast(float v) => MathF.Max(v, 1e-4f);
}
