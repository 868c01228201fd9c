/*
 * Keeps a box's centre and size in local units, calls GeometryChanged on every write to either,
 * and applies the transform's scale only when building the physics shape or the debug wireframe.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dreamdig.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in local units, stretched by the transform's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_center;
    private Vector3 m_size = Vector3.One;

    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            GeometryChanged();
        }
    }

    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody)
    {
        // The scale's sign is dropped, so a size of 1 under a scale of -2 gives 2; a side scaled
        // to zero is raised to MIN_EXTENT.
        Vector3 size = Vector3.Max(m_size * Vector3.Abs(scale), new Vector3(ColliderGeometry.MIN_EXTENT));
        var box = new BoxShape(size.X, size.Y, size.Z);
        // The centre keeps the scale's sign, unlike the size, so a mirrored object carries its
        // offset to the other side.
        shapes.Add(Place(box, FusedMath.Multiply(Matrix4x4.CreateTranslation(m_center * scale), toBody)));
    }

    internal override void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color)
    {
        ColliderGeometry.AppendBox(lines, Matrix4x4.CreateTranslation(m_center * scale) * toWorld, m_size * Vector3.Abs(scale), color);
    }
}
