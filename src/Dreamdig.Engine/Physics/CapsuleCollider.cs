/*
 * Builds a Jitter capsule or sphere from a centre, radius, full height and axis, and draws the
 * matching debug outline. Each setter stores its value and calls GeometryChanged, which marks the
 * collider with the scene only while it is registered. BuildShapes and AppendWireframe both take
 * their size from Scaled and their orientation from AxisRotation, so a change to either moves the
 * solid and its outline together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A capsule along local X, Y or Z (<see cref="Direction"/> 0, 1, 2). <see cref="Height"/> is the full
/// length including both caps; a capsule shorter than its diameter is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 m_center;
    private float m_radius = 0.5f;
    private float m_height = 2f;
    private int m_direction = 1;

    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    public float Height
    {
        get => m_height;
        set
        {
            m_height = MathF.Abs(value);
            GeometryChanged();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => m_direction;
        set
        {
            // Checked before storing, because the switches below treat anything but 0 and 2 as Y.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (x), 1 (y) or 2 (z)");
            }
            m_direction = value;
            GeometryChanged();
        }
    }

    /// <summary>Radius and straight length between the caps, after scaling.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axis = m_direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // A capsule's cross-section stays round, so the larger of the two scales across the axis
        // wins. With the default sizes along Y, scale (2, 3, 1) gives radius 1 and length 6 - 2 =
        // 4.
        float radial = m_direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(m_radius * radial, ColliderGeometry.MIN_EXTENT);
        float length = MathF.Max(0f, m_height * axis - 2f * r);
        return (r, length);
    }

    /// <summary>Turns Jitter's Y-axis capsule onto the chosen axis.</summary>
    internal Matrix4x4 AxisRotation() => m_direction switch
    {
        0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody)
    {
        (float r, float length) = Scaled(scale);
        // Row vectors apply the left matrix first: the shape turns about its own middle, then
        // moves, so the centre is not rotated. The centre is scaled here because toBody expects
        // unscaled local coordinates.
        Matrix4x4 local = FusedMath.Multiply(AxisRotation(), Matrix4x4.CreateTranslation(m_center * scale));
        RigidBodyShape shape = length < ColliderGeometry.MIN_EXTENT ? new SphereShape(r) : new CapsuleShape(r, length);
        shapes.Add(Place(shape, FusedMath.Multiply(local, toBody)));
    }

    internal override void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color)
    {
        (float r, float length) = Scaled(scale);
        ColliderGeometry.AppendCapsule(lines, AxisRotation() * Matrix4x4.CreateTranslation(m_center * scale) * toWorld, r, length, color);
    }
}
