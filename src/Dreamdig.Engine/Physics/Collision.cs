using System.Numerics;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// What one collider receives when it starts touching another: the other side, where they touch,
/// and how fast they met.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] m_contacts;

    internal Collision(Collider other, Collider self, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        ThisCollider = self;
        RelativeVelocity = relativeVelocity;
        m_contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the receiving object that was touched.</summary>
    public Collider ThisCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other side relative to this one at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => m_contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => m_contacts;

    public ContactPoint GetContact(int index) => m_contacts[index];
}
