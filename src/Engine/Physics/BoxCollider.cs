using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slowfire.Engine;

/// <summary>A box of full extents <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 mSize = Vector3.One;

    public Vector3 size
    {
        get => mSize;
        set { mSize = value; Rebuild(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        var s = mSize * scale;
        return new BoxShape(AtLeast(MathF.Abs(s.X)), AtLeast(MathF.Abs(s.Y)), AtLeast(MathF.Abs(s.Z)));
    }
}
