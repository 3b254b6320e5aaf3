using System.Numerics;

namespace Slowfire.Engine;

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the surface, or where the swept sphere touched it.</summary>
    public Vector3 point;

    /// <summary>The surface normal at <see cref="point"/>, pointing out of the hit collider.</summary>
    public Vector3 normal;

    /// <summary>How far the ray (or the sphere's centre) travelled to the hit.</summary>
    public float distance;

    public Collider collider;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit rigid body's transform, else the collider's.</summary>
    public readonly Transform transform => rigidbody?.transform ?? collider.transform;
}
