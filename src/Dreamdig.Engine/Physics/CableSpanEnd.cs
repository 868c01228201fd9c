using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Where a span of cable meets one of the cable's bodies. A tied end holds the end of its link to a point of
/// the body with a ball socket. A reeling end (at a drum or a pulley) lets its link slide through the body's
/// point along the link's own axis, driven at the reel's speed by a velocity motor: the rope comes in or goes
/// out at that speed through the solver's velocity pass, so no gap opens between links that the soft sockets
/// would have to close, and the links keep their length while the span grows or shrinks.
/// </summary>
internal sealed class CableSpanEnd
{
    // The slide is held on its line like the links are held together (see CableSpan).
    private const float LINE_BIAS = 0.05f;
    private const float LINE_SOFTNESS = 0.001f;

    private const float MAX_OWED = 0.05f;
    private const float CATCH_UP = 0.5f;

    private readonly World m_world;
    private readonly JRigidBody m_body;
    private readonly JVector m_localPoint;
    private BallSocket? m_socket;
    private PointOnLine? m_line;
    private LinearMotor? m_motor;
    private JRigidBody? m_link;
    private float m_half;
    // The cable wound in through this end since it was built, whole links taken away or put in included, and
    // what the reel was asked to wind: the motor makes up the difference next step, so a reel winds what it
    // was asked to however the solver rounds each step (a free pulley then keeps the rope's length).
    private float m_woundLinks;
    private float m_asked;
    private bool m_driven;

    /// <param name="atStart">The span's first end: its link's -y end faces this body.</param>
    public CableSpanEnd(World world, JRigidBody body, Vector3 worldPoint, bool atStart, bool reels)
    {
        m_world = world;
        m_body = body;
        AtStart = atStart;
        Reels = reels;
        m_localPoint = JVector.ConjugatedTransform(worldPoint.ToJitter() - body.Position, body.Orientation);
    }



    public bool AtStart { get; }

    public bool Reels { get; }

    public JRigidBody Body => m_body;

    /// <summary>The body's point the cable meets, in world space.</summary>
    public Vector3 Point => (m_body.Position + JVector.Transform(m_localPoint, m_body.Orientation)).ToNumerics();

    /// <summary>Where the joint is: the body's point for a reel, halfway between the two held points for a tie.</summary>
    public Vector3 JointPosition
        => m_socket != null ? (m_socket.Anchor1.ToNumerics() + m_socket.Anchor2.ToNumerics()) * 0.5f : Point;

    public bool IsValid => m_socket?.IsValid ?? (m_line!.IsValid && m_motor!.IsValid);

    /// <summary>The pull through this end in the last substep, as an impulse.</summary>
    public float Impulse
    {
        get
        {
            if (m_socket != null)
            {
                return m_socket.Impulse.Length();
            }
            float along = m_motor!.Impulse;
            return MathF.Sqrt(along * along + m_line!.Impulse.LengthSquared());
        }
    }

    /// <summary>
    /// How much of the link lies beyond the body's point, inside the drum (negative when the point is past the
    /// link's end, the link then reaching it as a straight extension). Always 0 for a tied end.
    /// </summary>
    public float Cut
    {
        get
        {
            if (!Reels || m_link == null)
            {
                return 0f;
            }
            float s = Vector3.Dot(Point - m_link.Position.ToNumerics(), Axis(m_link));
            return AtStart ? s + m_half : m_half - s;
        }
    }

    /// <summary>How much cable this end has wound in since it was built (negative: paid out).</summary>
    public float Wound => m_woundLinks + Cut;

    /// <summary>The link was wound into the reel whole (<paramref name="links"/> 1) or a new one put out (-1).</summary>
    public void CountWholeLinks(int links) => m_woundLinks += links * 2f * m_half;

    /// <summary>Holds the end of <paramref name="link"/> (a link of length 2 x <paramref name="half"/>) to the body.</summary>
    public void Attach(JRigidBody link, float half)
    {
        Detach();
        m_link = link;
        m_half = half;
        JVector end = CableSpan.LinkEnd(link, AtStart ? -half : half);
        if (!Reels)
        {
            m_socket = m_world.CreateConstraint<BallSocket>(m_body, link);
            m_socket.Initialize(end);
            m_socket.Anchor1 = Point.ToJitter();
            m_socket.Bias = CableSpan.SOCKET_BIAS;
            m_socket.Softness = CableSpan.SOCKET_SOFTNESS;
            return;
        }
        JVector axis = Axis(link).ToJitter();
        m_line = m_world.CreateConstraint<PointOnLine>(link, m_body);
        m_line.Initialize(axis, link.Position, Point.ToJitter(), LinearLimit.Full);
        m_line.Bias = LINE_BIAS;
        m_line.Softness = LINE_SOFTNESS;
        m_motor = m_world.CreateConstraint<LinearMotor>(link, m_body);
        m_motor.Initialize(axis, axis);
        m_motor.MaximumForce = 0f;
    }

    public void Detach()
    {
        Remove(m_socket);
        Remove(m_line);
        Remove(m_motor);
        m_socket = null;
        m_line = null;
        m_motor = null;
        m_link = null;
    }

    /// <summary>
    /// Drives a reel for the coming step: <paramref name="speed"/> units a second of cable taken in through the
    /// body's point (negative pays it out), with at most <paramref name="maxForce"/> newtons along the rope.
    /// </summary>
    /// <returns>The speed the reel was set to, what it fell behind included (0 for a tied end).</returns>
    public float Drive(float speed, float maxForce, float dt)
    {
        if (m_motor == null || m_link == null)
        {
            return 0f;
        }
        float wound = Wound;
        if (!m_driven)
        {
            m_driven = true;
            m_asked = wound;
        }
        // What the reel fell behind (a slipping drum, the solver's rounding) is made up, but only a little of
        // it: a drum that slips under too heavy a load loses the rest, as a clutch would.
        float behind = Math.Clamp(m_asked - wound, -MAX_OWED, MAX_OWED);
        m_asked = wound + behind + speed * dt;
        speed += behind * CATCH_UP / dt;
        // The motor's axis on the body turns with the body (a drum spins): keep it along the link.
        Vector3 axis = Axis(m_link);
        m_motor.LocalAxis2 = JVector.Normalize(JVector.ConjugatedTransform(axis.ToJitter(), m_body.Orientation));
        // The motor drives (body - link) velocity along the axis; the link moves towards the body to take cable in.
        m_motor.TargetVelocity = AtStart ? speed : -speed;
        m_motor.MaximumForce = maxForce;
        if (speed != 0f)
        {
            m_link.SetActivationState(true);
        }
        return speed;
    }

    private static Vector3 Axis(JRigidBody link) => Vector3.Transform(Vector3.UnitY, link.Orientation.ToNumerics());

    private void Remove(Constraint? constraint)
    {
        if (constraint != null && constraint.IsValid)
        {
            m_world.Remove(constraint);
        }
    }
}
