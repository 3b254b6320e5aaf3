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

    internal override void OnActivationChanged(bool active) => Refresh();

    internal override void OnRemoved() => PhysicsWorld.DetachCollider(this);

    /// <summary>Joins or leaves the world as enabled and active state say; re-homes when the owning body changed.</summary>
    internal void Refresh()
    {
        if (IsDestroyed || gameObject.IsAsset) return;
        if (!mEnabled || !gameObject.activeInHierarchy) { PhysicsWorld.DetachCollider(this); return; }
        var host = FindHost();
        if (InWorld && host == mHost) return;
        PhysicsWorld.AttachCollider(this, host);
    }

    /// <summary>Builds the shape again after a size or centre change.</summary>
    protected void Rebuild()
    {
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

    /// <summary>The shape placed relative to a body whose pose is (<paramref name="bodyPos"/>, <paramref name="bodyRot"/>).</summary>
    internal RigidBodyShape BuildShape(Vector3 bodyPos, Quaternion bodyRot)
    {
        var t = transform;
        var scale = Abs(t.lossyScale);
        mBuiltScale = t.lossyScale;
        mBuiltLayer = gameObject.layer;
        var shape = CreateShape(scale, out var shapeRot);
        var worldCenter = t.TransformPoint(mCenter);
        var inv = Quaternion.Inverse(bodyRot);
        var relPos = Vector3.Transform(worldCenter - bodyPos, inv);
        var relRot = Quaternion.Normalize(inv * t.rotation * shapeRot);
        bool offset = relPos.LengthSquared() > 1e-10f;
        bool turned = MathF.Abs(MathF.Abs(relRot.W) - 1f) > 1e-6f;
        if (!offset && !turned) return shape;
        return new TransformedShape(shape, (JVector)relPos, JMatrix.CreateFromQuaternion(relRot));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    protected static float AtLeast(float v) => MathF.Max(v, 1e-4f);
}
