using System.Numerics;

namespace Slowfire.Engine;

/// <summary>What a behaviour learns about a contact: the other side, where and how hard they met.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] mContacts;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        mContacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other rigid body's transform, else the other collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    public GameObject gameObject => transform.gameObject;

    /// <summary>This side's velocity minus the other's when they met.</summary>
    public Vector3 relativeVelocity { get; }

    public int contactCount => mContacts.Length;

    public ContactPoint[] contacts => (ContactPoint[])mContacts.Clone();

    public ContactPoint GetContact(int index) => mContacts[index];
}
