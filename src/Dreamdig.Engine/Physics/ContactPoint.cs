using System.Numerics;

namespace Dreamdig.Engine.Physics;

/// <summary>One point of a contact, with the normal pointing from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Negative while the colliders overlap.</summary>
    public float Separation { get; }
}
