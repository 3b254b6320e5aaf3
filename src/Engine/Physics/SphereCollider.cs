using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slowfire.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>, scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float mRadius = 0.5f;

    public float radius
    {
        get => mRadius;
        set { mRadius = value; Rebuild(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        return new SphereShape(AtLeast(mRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}
