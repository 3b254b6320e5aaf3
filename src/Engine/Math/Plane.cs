using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// An infinite plane: the points p with dot(normal, p) + distance = 0; <see cref="normal"/> is unit length
/// and points to the plane's positive side.
/// </summary>
public struct Plane
{
    private Vector3 mNormal;

    /// <summary>The plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/>.</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        mNormal = Mathx.SafeNormalize(inNormal);
        distance = -Vector3.Dot(mNormal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        mNormal = Mathx.SafeNormalize(inNormal);
        distance = d;
    }

    public Vector3 normal
    {
        readonly get => mNormal;
        set => mNormal = Mathx.SafeNormalize(value);
    }

    public float distance { get; set; }

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(mNormal, point) + distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - mNormal * GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane: true with the distance along the ray when it hits in front of its origin;
    /// false with 0 when it runs parallel, false with a negative distance when the plane is behind it.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, mNormal);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = -GetDistanceToPoint(ray.origin) / along;
        return enter > 0f;
    }
}
