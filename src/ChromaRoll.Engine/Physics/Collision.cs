using System.Numerics;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// A collision-enter notification: the other collider, the contact points of the first touch and the
/// relative velocity. A value type, so raising it allocates nothing.
/// </summary>
public readonly struct Collision
{
    /// <summary>The most points a contact carries.</summary>
    public const int MaxContacts = 4;

    private readonly ContactBuffer _contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, in ContactBuffer contacts, int contactCount)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
        ContactCount = contactCount;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the body that receives the notification.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of this body relative to the other at the first touch.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount { get; }

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return _contacts[index];
    }
}
