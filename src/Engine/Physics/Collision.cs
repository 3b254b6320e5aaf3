using System.Numerics;

namespace Slowfire.Engine;

/// <summary>What a behaviour learns about a contact: the other side, where and how hard they met.</summary>
public sealed class Collision
{
    // contacts arrive one at a time: the point is kept inline, with no array per contact
    private ContactPoint mContact;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint contact) => Set(other, relativeVelocity, contact);

    /// <summary>The next contact, in the one object a world reusing its collisions hands every callback.</summary>
    internal Collision Set(Collider other, Vector3 relativeVelocity, ContactPoint contact)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        mContact = contact;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other rigid body's transform, else the other collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    public GameObject gameObject => transform.gameObject;

    /// <summary>This side's velocity minus the other's when they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount => 1;

    public ContactPoint[] contacts => [mContact];

    public ContactPoint GetContact(int index) => index == 0 ? mContact : throw new IndexOutOfRangeException("a collision has one contact point");
}
