using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane z = <paramref name="z"/>, or null when the ray runs parallel to it or away from it.</summary>
    public float? IntersectPlaneZ(float z)
    {
        if (MathF.Abs(Direction.Z) < 1e-8f)
        {
            return null;
        }
        float t = (z - Origin.Z) / Direction.Z;
        return t >= 0f ? t : null;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
