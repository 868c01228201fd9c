/*
 * Stores a box as centre and full size, and derives its corners and half-size on each read.
 * Growing works the other way round: the new corners are found first, then turned back into centre
 * and size. As a mutable struct, it changes only the variable it is called on, not copies of it.
 */
using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public readonly Vector3 Extents => Size * 0.5f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// The corners are not sorted: a min above max gives a negative size, and Contains then fails
    /// for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>Grows the box to contain <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// Both corners are computed before the write, since Min and Max depend on the fields being
    /// replaced. A default box is a point at the origin, so growing from one keeps the origin
    /// inside.
    /// </summary>
    public void Encapsulate(Bounds other)
    {
        Vector3 min = Vector3.Min(Min, other.Min);
        Vector3 max = Vector3.Max(Max, other.Max);
        SetMinMax(min, max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: size 2 expanded by 1
    /// becomes 3, with extents of 1.5.
    /// </summary>
    public void Expand(float amount) => Size += new Vector3(amount, amount, amount);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Boxes overlap only if their ranges overlap on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The world box around this local box carried through <paramref name="localToWorld"/>.</summary>
    public readonly Bounds Transformed(in Matrix4x4 localToWorld)
    {
        // Translation affects the centre alone. The result encloses the turned box and may be
        // larger: a cube of size 2 turned 45 degrees about z becomes about 2.83 wide in x and y.
        Vector3 center = FusedMath.Transform(Center, localToWorld);
        Vector3 e = Extents;
        // Each world half-extent is the sum of the absolute matrix entries times the local extents.
        var worldExtents = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(center, worldExtents * 2f);
    }

    /// <summary>
    /// Exact comparison with no tolerance, so boxes that differ by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
