/*
 * Supplies the shared collider code with a box sized by the absolute world scale it passes in;
 * setting the size rebuilds the shape, while a scale change can resize the existing box in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
        return new BoxShape(Extents(scale));
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = Extents(scale);
        return true;
    }

    private JVector Extents(Vector3 scale)
    {
        var s = mSize * scale;
        // A flat axis keeps a sliver of thickness: size (2, 0, 1) at scale 1 gives (2, 0.0001, 1).
        return new JVector(AtLeast(MathF.Abs(s.X)), AtLeast(MathF.Abs(s.Y)), AtLeast(MathF.Abs(s.Z)));
    }
}
