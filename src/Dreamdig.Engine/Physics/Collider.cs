using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or its parents (several colliders make a compound body); without one it is static geometry
/// that follows its transform. Disabling the component removes it from the simulation at once.
/// </summary>
public abstract class Collider : Component
{
    private bool m_isTrigger;
    private float m_friction = 0.6f;
    private float m_bounciness;

    [NonSerialized]
    internal PhysicsBody? m_body;
    internal readonly List<RigidBodyShape> m_shapes = new();
    [NonSerialized]
    internal bool m_registered;
    [NonSerialized]
    internal int m_id;
    /// <summary>The colliders this one ignores, so that its pairs can go when it does.</summary>
    internal List<Collider>? m_ignoredWith;
    [NonSerialized]
    internal int m_builtVersion = -1;
    [NonSerialized]
    internal Vector3 m_builtScale;
    [NonSerialized]
    internal Matrix4x4 m_builtPose = Matrix4x4.Identity;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger != value)
            {
                m_isTrigger = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Friction coefficient; a body combines its colliders' values by averaging.</summary>
    public float Friction
    {
        get => m_friction;
        set
        {
            m_friction = Math.Max(0f, value);
            GeometryChanged();
        }
    }

    /// <summary>Restitution in [0, 1].</summary>
    public float Bounciness
    {
        get => m_bounciness;
        set
        {
            m_bounciness = Math.Clamp(value, 0f, 1f);
            GeometryChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => m_body?.Owner;

    /// <summary>Whether the collider is currently part of the simulation.</summary>
    public bool IsInWorld => m_registered;

    /// <summary>World-space bounding box of the collider's geometry (zero-sized at its position when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            PhysicsScene.Current?.CompleteDeferredMesh(this);
            if (m_shapes.Count == 0)
            {
                Vector3 p = Transform.Position;
                return (p, p);
            }
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (RigidBodyShape shape in m_shapes)
            {
                JBoundingBox box = shape.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
            }
            return (min, max);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => PhysicsScene.RequireCurrent().RaycastCollider(this, origin, direction, maxDistance, out hit);

    /// <summary>
    /// Adds this collider's shapes, in the frame of its body (<paramref name="toBody"/> maps the collider's
    /// unscaled local frame into it; <paramref name="scale"/> is the collider's lossy scale).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamicBody);

    /// <summary>Outline of the shape for the debug view, in the collider's unscaled local frame.</summary>
    internal abstract void AppendWireframe(List<DebugLine> lines, in Matrix4x4 toWorld, Vector3 scale, Color color);

    /// <summary>Call when a property that shapes the collider changes.</summary>
    protected void GeometryChanged()
    {
        if (m_registered)
        {
            PhysicsScene.Current?.MarkColliderChanged(this);
        }
    }

    protected internal override void OnEnable()
    {
        PhysicsScene.RequireCurrent().AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        PhysicsScene.Current?.RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        PhysicsScene.Current?.ForgetIgnoredPairs(this);
    }

    /// <summary>Wraps a shape placed at <paramref name="toBody"/> unless that is the identity.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 toBody)
    {
        if (toBody.IsIdentity)
        {
            return shape;
        }
        Vector3 t = toBody.Translation;
        bool rotated = toBody.M11 != 1f || toBody.M22 != 1f || toBody.M33 != 1f;
        if (!rotated)
        {
            return new TransformedShape(shape, t.ToJitter());
        }
        // System.Numerics uses row vectors: the 3x3 block is the transpose of Jitter's column-vector matrix.
        var m = new JMatrix(
            toBody.M11, toBody.M21, toBody.M31,
            toBody.M12, toBody.M22, toBody.M32,
            toBody.M13, toBody.M23, toBody.M33);
        return new TransformedShape(shape, t.ToJitter(), m);
    }

}
