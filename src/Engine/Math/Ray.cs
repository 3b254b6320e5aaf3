using System.Numerics;

namespace Slowfire.Engine;

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/>.</summary>
public struct Ray
{
    private Vector3 mDirection;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        mDirection = Mathx.SafeNormalize(direction);
    }

    public Vector3 origin { get; set; }

    /// <summary>Always unit length (zero when set to zero).</summary>
    public Vector3 direction
    {
        readonly get => mDirection;
        set => mDirection = Mathx.SafeNormalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + mDirection * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {mDirection}";
}
