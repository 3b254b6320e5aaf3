using System.Numerics;
using Slowfire.Engine;

namespace Kd;

/// <summary>
/// One bone of a spring chain: a simulated tip that gravity pulls, drag slows and stiffness pushes back to the
/// bone's rest direction, kept at the bone's length and out of the colliders; the bone turns towards it.
/// The step is one Verlet step per rendered frame, with no time factor.
/// </summary>
[Serializable]
public class SpringBone
{
    public Transform? FixTransform;
    public Transform? transform;
    public float Stiffness = 1.0f;
    public float Radius = 0.05f;
    public float Drag = 1.0f;
    public float DynamicRatio = 1.0f;

    public Quaternion mInitialLocalRotation = Quaternion.Identity;
    public Vector3 mInitialLocalRecover;
    public Vector3 mCurrReferencePos;
    public Vector3 mPrevReferencePos;
    public float mInitialSpringLength;

    /// <summary>Captures the rest state: rotation, axis, length and the tip where the tip object is.</summary>
    public void Init()
    {
        if (transform is null || FixTransform is null) return;
        mInitialLocalRotation = transform.localRotation;
        mInitialLocalRecover = Mathx.SafeNormalize(FixTransform.localPosition);
        mInitialSpringLength = Vector3.Distance(transform.position, FixTransform.position);
        mCurrReferencePos = mPrevReferencePos = FixTransform.position;
    }

    public void UpdateSpring(float dynamicRatio, Vector3 gravity, float dragScale, float StiffnessScale, SpringCollider[] colliders)
    {
        if (transform is null) return;
        float r = DynamicRatio * dynamicRatio;
        if (r <= 0f) return;

        transform.localRotation = mInitialLocalRotation;
        var force = gravity
            + (mPrevReferencePos - mCurrReferencePos) * Drag * dragScale
            + Vector3.Transform(mInitialLocalRecover, transform.rotation) * Stiffness * StiffnessScale;

        var old = mCurrReferencePos;
        mCurrReferencePos = mCurrReferencePos + (mCurrReferencePos - mPrevReferencePos) + force;

        var bone = transform.position;
        KeepLength(bone);
        if (colliders is not null)
        {
            foreach (var c in colliders)
            {
                if (c?.transform is null) continue;
                var centre = c.transform.position;
                float reach = Radius + c.Radius;
                if (Vector3.DistanceSquared(mCurrReferencePos, centre) >= reach * reach) continue;
                mCurrReferencePos = centre + Mathx.SafeNormalize(mCurrReferencePos - centre) * reach;
                KeepLength(bone);
            }
        }
        mPrevReferencePos = old;

        var aim = transform.TransformVector(mInitialLocalRecover);
        var target = Quat.FromToRotation(aim, mCurrReferencePos - bone) * transform.rotation;
        transform.rotation = Quat.Lerp(transform.rotation, target, Mathx.Clamp01(r));
    }

    private void KeepLength(Vector3 bone) =>
        mCurrReferencePos = bone + Mathx.SafeNormalize(mCurrReferencePos - bone) * mInitialSpringLength;

    /// <summary>Debug view: the tip as a yellow sphere, the bone as a small black cube with a line to the tip.</summary>
    public void DrawDebug()
    {
        if (transform is null) return;
        Gizmos.color = Color.yellow;
        Gizmos.DrawSphere(mCurrReferencePos, Radius);
        Gizmos.DrawWireSphere(mCurrReferencePos, Radius);
        Gizmos.color = Color.black;
        Gizmos.DrawCube(transform.position, new Vector3(0.03f));
        Gizmos.DrawLine(transform.position, mCurrReferencePos);
    }

    internal SpringBone CopyFor(Func<Transform?, Transform?> remap)
    {
        var copy = (SpringBone)MemberwiseClone();
        copy.FixTransform = remap(FixTransform);
        copy.transform = remap(transform);
        return copy;
    }
}
