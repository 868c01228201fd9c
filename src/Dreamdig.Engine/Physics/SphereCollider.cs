/*
 * Turns a local centre and radius into one collision shape or into debug lines. Both outputs share
 * ScaledRadius and the same scaled centre, so the wireframe follows the collision sphere, and
 * either setter calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Physics;

/// <summary>A sphere; under a non-uniform scale it takes the largest axis, so it never shrinks inside its drawing.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 m_center;
    private float m_radius = 0.5f;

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

    /// <summary>
    /// Radius 0.5 under scale (1, 2, 3) gives 0.5 × 3 = 1.5; MIN_EXTENT is the floor, so a zero
    /// radius or scale still yields a usable sphere.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(m_radius * ColliderGeometry.MaxAbs(scale), ColliderGeometry.MIN_EXTENT);

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody)
    {
        var sphere = new SphereShape(ScaledRadius(scale));
        // The centre scales per axis, unlike the radius.
        shapes.Add(Place(sphere, FusedMath.Multiply(Matrix4x4.CreateTranslation(m_center * scale), toBody)));
    }

    internal override void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color)
    {
        ColliderGeometry.AppendSphere(lines, Matrix4x4.CreateTranslation(m_center * scale) * toWorld, ScaledRadius(scale), color);
    }
}
