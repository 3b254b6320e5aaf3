using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera (or the sun's shadow map) sees, in engine world space, so that renderers wholly
/// outside it are not drawn: they would make no pixel, but each draw still costs the software renderer its
/// vertex work and the frame its submission.
/// </summary>
internal readonly struct ViewVolume
{
    // Bounds grow by this much before the test: a moving body is drawn between its last two physics poses, up to a
    // step behind where its bounds are.
    private const float Margin = 1f;

    private readonly Vector4 mLeft, mRight, mBottom, mTop, mNear, mFar;
    private readonly bool mBounded;

    /// <param name="worldToClip">Engine world space to clip space, for row vectors (clip = (p, 1) × m).</param>
    public ViewVolume(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        (mLeft, mRight, mBottom, mTop, mNear, mFar) = (w + x, w - x, w + y, w - y, w + z, w - z);
        mBounded = true;
    }

    /// <summary>What <paramref name="camera"/> sees.</summary>
    public static ViewVolume Of(Camera camera) => new(camera.worldToCameraMatrix * camera.projectionMatrix);

    /// <summary>Whether any of <paramref name="b"/> may lie inside (always true for a volume made without planes).</summary>
    public bool Touches(Bounds b)
    {
        if (!mBounded) return true;
        var e = b.extents + new Vector3(Margin);
        return Inside(mLeft, b.center, e) && Inside(mRight, b.center, e) && Inside(mBottom, b.center, e)
            && Inside(mTop, b.center, e) && Inside(mNear, b.center, e) && Inside(mFar, b.center, e);
    }

    /// <summary>Whether the box's corner furthest along the plane's inward normal is on the inner side.</summary>
    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(n, centre) + plane.W + Vector3.Dot(Vector3.Abs(n), extents) >= 0f;
    }
}
