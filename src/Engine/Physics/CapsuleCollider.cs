/*
 * Turns radius, height and axis into a physics capsule plus the rotation that lays it along that
 * axis. ResizeShape is not overridden, so a scale change needs a new shape, just as the setters
 * do.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slowfire.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including both caps,
/// along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float mRadius = 0.5f;
    private float mHeight = 2f;
    private int mDirection = 1;

    public float radius
    {
        get => mRadius;
        set { mRadius = value; Rebuild(); }
    }

    public float height
    {
        get => mHeight;
        set { mHeight = value; Rebuild(); }
    }

    public int direction
    {
        get => mDirection;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (X), 1 (Y) or 2 (Z)");
            mDirection = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        float axisScale, radial;
        // The library's capsule runs along Y, so -90° about Z carries it onto X and +90° about X
        // onto Z. The larger cross scale sets the radius, as the section stays round.
        switch (mDirection)
        {
            case 0:
                axisScale = scale.X; radial = MathF.Max(scale.Y, scale.Z);
                shapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                axisScale = scale.Z; radial = MathF.Max(scale.X, scale.Y);
                shapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = scale.Y; radial = MathF.Max(scale.X, scale.Z);
                shapeRotation = Quaternion.Identity;
                break;
        }
        float r = AtLeast(mRadius * radial);
        // CapsuleShape takes the length between the caps: height 2 and radius 0.5 at scale 1 leave
        // 1. A height below the diameter gives 0, a sphere.
        float cylinder = MathF.Max(0f, mHeight * axisScale - 2f * r);
        return new CapsuleShape(r, cylinder);
    }
}
