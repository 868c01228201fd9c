using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A spring between <see cref="Joint.Anchor"/> and <see cref="ConnectedAnchor"/> (local to the connected
/// body, or a world point without one). Its rest length is the anchors' distance when the joint is built;
/// it pulls with <see cref="Spring"/> newtons per unit of stretch and damps with <see cref="Damper"/>
/// newtons per unit of speed along the spring.
/// </summary>
public sealed class SpringJoint : Joint
{
    private Vector3 m_connectedAnchor;
    private float m_spring = 10f;
    private float m_damper = 0.2f;

    [NonSerialized]
    private float m_restLength;

    public Vector3 ConnectedAnchor
    {
        get => m_connectedAnchor;
        set
        {
            m_connectedAnchor = value;
            Invalidate();
        }
    }

    public float Spring
    {
        get => m_spring;
        set => m_spring = MathF.Max(0f, value);
    }

    public float Damper
    {
        get => m_damper;
        set => m_damper = MathF.Max(0f, value);
    }

    public float RestLength => m_restLength;

    private protected override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> constraints)
    {
        // The spring acts through forces each step; a far-slack distance limit only marks the joint as built.
        m_restLength = Vector3.Distance(anchor, ConnectedWorldAnchor());
        var slack = world.CreateConstraint<DistanceLimit>(body1, body2);
        slack.Initialize(body1.Position, body2.Position, new LinearLimit(-1e6f, 1e6f));
        constraints.Add(slack);
    }

    private protected override void BeforeStep(float dt)
    {
        Rigidbody? own = GetComponent<Rigidbody>();
        if (own == null)
        {
            return;
        }
        Vector3 a = Transform.TransformPoint(Anchor);
        Vector3 b = ConnectedWorldAnchor();
        Vector3 delta = b - a;
        float distance = delta.Length();
        if (distance < 1e-6f)
        {
            return;
        }
        Vector3 direction = delta / distance;
        Vector3 relativeVelocity = own.GetPointVelocity(a) - (ConnectedBody != null ? ConnectedBody.GetPointVelocity(b) : Vector3.Zero);
        float speedApart = -Vector3.Dot(relativeVelocity, direction);
        float magnitude = m_spring * (distance - m_restLength) + m_damper * speedApart;
        Vector3 force = direction * magnitude;
        own.AddForceAtPosition(force, a);
        ConnectedBody?.AddForceAtPosition(-force, b);
    }

    private Vector3 ConnectedWorldAnchor() => ConnectedBody != null ? ConnectedBody.Transform.TransformPoint(m_connectedAnchor) : m_connectedAnchor;
}
