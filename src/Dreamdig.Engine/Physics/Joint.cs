using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="ConnectedBody"/>, or to the world when that is null. <see cref="Anchor"/> and
/// <see cref="Axis"/> are in the object's local frame and are taken when the joint is built: when it
/// is enabled, or again when either body leaves and comes back. Connected bodies do not collide with
/// each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : PhysicsStepComponent
{
    private Rigidbody? m_connectedBody;
    private Vector3 m_anchor;
    private Vector3 m_axis = Vector3.UnitX;
    private bool m_enableCollision;

    [NonSerialized]
    private readonly List<Constraint> m_constraints = new();
    [NonSerialized]
    private PhysicsBody? m_builtOwn;
    [NonSerialized]
    private PhysicsBody? m_builtOther;

    public Rigidbody? ConnectedBody
    {
        get => m_connectedBody;
        set
        {
            m_connectedBody = value;
            Invalidate();
        }
    }

    public Vector3 Anchor
    {
        get => m_anchor;
        set
        {
            m_anchor = value;
            Invalidate();
        }
    }

    public Vector3 Axis
    {
        get => m_axis;
        set
        {
            m_axis = value;
            Invalidate();
        }
    }

    public bool EnableCollision
    {
        get => m_enableCollision;
        set
        {
            m_enableCollision = value;
            Invalidate();
        }
    }

    /// <summary>Whether the joint currently holds its bodies (both are in the world).</summary>
    public bool IsBuilt => m_constraints.Count > 0;

    protected JRigidBody? Body1 => m_builtOther?.Body;

    protected JRigidBody? Body2 => m_builtOwn?.Body;

    private protected override void ReleasePhysics() => Teardown();

    private protected override void BeforeStepping(float dt)
    {
        PhysicsBody? own = GetComponent<Rigidbody>()?.m_body;
        PhysicsBody? other = m_connectedBody != null ? m_connectedBody.m_body : null;
        bool otherReady = m_connectedBody == null || other != null;
        if (IsBuilt && (!ReferenceEquals(own, m_builtOwn) || !ReferenceEquals(other, m_builtOther) || !ConstraintsValid()))
        {
            Teardown();
        }
        if (!IsBuilt && own != null && !own.Dead && otherReady && !ReferenceEquals(own, other))
        {
            Build(own, other);
        }
        if (IsBuilt)
        {
            BeforeStep(dt);
        }
    }

    /// <summary>Creates the Jitter2 constraints between body 1 (connected or world) and body 2 (this object's).</summary>
    private protected abstract void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> constraints);

    /// <summary>Per-step upkeep of a built joint (motors, springs).</summary>
    private protected virtual void BeforeStep(float dt)
    {
    }

    private protected void Invalidate()
    {
        if (IsBuilt)
        {
            Teardown();
        }
    }

    /// <summary>A direction in this object's local frame, in world space and normalised.</summary>
    private protected Vector3 WorldDirection(Vector3 local)
    {
        Vector3 d = Vector3.Transform(local, Transform.Rotation);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    private void Build(PhysicsBody own, PhysicsBody? other)
    {
        World world = own.Scene.World;
        JRigidBody body1 = other?.Body ?? world.NullBody;
        Vector3 anchor = Transform.TransformPoint(m_anchor);
        Vector3 axis = WorldDirection(m_axis);
        CreateConstraints(world, body1, own.Body, anchor, axis, m_constraints);
        m_builtOwn = own;
        m_builtOther = other;
        if (other != null && !m_enableCollision)
        {
            own.Scene.IgnoreBodyPair(body1, own.Body, true);
        }
        own.Body.SetActivationState(true);
    }

    private bool ConstraintsValid()
    {
        foreach (Constraint c in m_constraints)
        {
            if (!c.IsValid)
            {
                return false;
            }
        }
        return true;
    }

    private void Teardown()
    {
        if (m_builtOwn != null)
        {
            World world = m_builtOwn.Scene.World;
            foreach (Constraint c in m_constraints)
            {
                if (c.IsValid)
                {
                    world.Remove(c);
                }
            }
            if (m_builtOther != null && !m_enableCollision)
            {
                m_builtOwn.Scene.IgnoreBodyPair(m_builtOther.Body, m_builtOwn.Body, false);
            }
            if (!m_builtOwn.Dead)
            {
                m_builtOwn.Body.SetActivationState(true);
            }
        }
        m_constraints.Clear();
        m_builtOwn = null;
        m_builtOther = null;
    }
}
