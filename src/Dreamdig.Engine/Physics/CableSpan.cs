using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// The stretch of a cable between two of its bodies: a chain of equal rigid links, each a body of its own
/// along its local y axis, joined end to end by ball sockets, the first and last tied to the two bodies.
/// A tether from one end to the other stops the whole span growing past its length however heavy the
/// load, which a chain of light links solved a few iterations a step cannot do alone.
/// </summary>
internal sealed class CableSpan
{
    /// <summary>How far past its rest length the span may go before the tether takes over from the chain.</summary>
    internal const float TETHER_SLACK = 0.02f;

    // Measured on a 20-link chain under loads of 2 and 15 kg: Jitter's default bias overcorrects light links
    // tied to a heavy load until the chain blows up; a quarter of it with a little softness holds still and
    // reads the load's weight through every joint to a fraction of a per cent.
    private const float SOCKET_BIAS = 0.05f;
    private const float SOCKET_SOFTNESS = 0.001f;

    // The tether pulls the load after cable taken in fast, so it corrects harder than the links.
    private const float TETHER_BIAS = 0.4f;
    private const float TETHER_SOFT = 0f;


    private readonly World m_world;
    private readonly JRigidBody[] m_links;
    private readonly BallSocket[] m_sockets;
    private readonly DistanceLimit m_tether;
    private readonly float m_linkMass;
    private float m_linkLength;

    /// <summary>
    /// A span of <paramref name="linkCount"/> links laid along <paramref name="path"/> (a polyline from the
    /// first body's point to the last's), <paramref name="restLength"/> long at rest, its links moving at
    /// <paramref name="velocityAt"/> (given the fraction along the path).
    /// </summary>
    public CableSpan(World world, JRigidBody from, JRigidBody to, IReadOnlyList<Vector3> path, float restLength,
        int linkCount, float linkMass, float minLength, Func<float, Vector3>? velocityAt = null)
    {
        m_world = world;
        m_linkMass = linkMass;
        MinLength = minLength;
        From = from;
        To = to;
        Length = MathF.Max(restLength, minLength);
        m_linkLength = Length / linkCount;
        var points = new Vector3[linkCount + 1];
        float pathLength = PathLength(path);
        for (int j = 0; j <= linkCount; j++)
        {
            points[j] = PointAlong(path, pathLength * j / linkCount);
        }
        m_links = new JRigidBody[linkCount];
        for (int i = 0; i < linkCount; i++)
        {
            Vector3 along = points[i + 1] - points[i];
            Vector3 direction = along.LengthSquared() > 1e-10f ? Vector3.Normalize(along) : -Vector3.UnitY;
            JRigidBody link = world.CreateRigidBody();
            link.AffectedByGravity = false;
            link.Damping = (0f, 0f);
            link.Position = ((points[i] + points[i + 1]) * 0.5f).ToJitter();
            link.Orientation = RotationFromUp(direction).ToJitter();
            if (velocityAt != null)
            {
                link.Velocity = velocityAt((i + 0.5f) / linkCount).ToJitter();
            }
            m_links[i] = link;
        }
        ApplyInertia();
        m_sockets = new BallSocket[linkCount + 1];
        float half = m_linkLength * 0.5f;
        for (int j = 0; j <= linkCount; j++)
        {
            JRigidBody a = j == 0 ? from : m_links[j - 1];
            JRigidBody b = j == linkCount ? to : m_links[j];
            var socket = world.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(points[j].ToJitter());
            // Links laid along a path a little longer or shorter than their rest length meet it here.
            if (j > 0)
            {
                socket.Anchor1 = LinkEnd(m_links[j - 1], half);
            }
            if (j < linkCount)
            {
                socket.Anchor2 = LinkEnd(m_links[j], -half);
            }
            socket.Bias = SOCKET_BIAS;
            socket.Softness = SOCKET_SOFTNESS;
            m_sockets[j] = socket;
        }
        m_tether = world.CreateConstraint<DistanceLimit>(from, to);
        m_tether.Initialize(points[0].ToJitter(), points[linkCount].ToJitter(), LinearLimit.FromMinMax(-1e6f, 0f));
        m_tether.TargetDistance = Length * (1f + TETHER_SLACK);
        m_tether.Bias = TETHER_BIAS;
        m_tether.Softness = TETHER_SOFT;
    }

    public JRigidBody From { get; }

    public JRigidBody To { get; }

    /// <summary>Rest length: the links' lengths together.</summary>
    public float Length { get; private set; }

    public float MinLength { get; }

    public float LinkLength => m_linkLength;

    public int LinkCount => m_links.Length;

    public int JointCount => m_sockets.Length;

    public bool IsValid
    {
        get
        {
            foreach (BallSocket socket in m_sockets)
            {
                if (!socket.IsValid)
                {
                    return false;
                }
            }
            return m_tether.IsValid;
        }
    }

    /// <summary>Where joint <paramref name="j"/> is: halfway between the two points it holds together.</summary>
    public Vector3 JointPosition(int j)
    {
        BallSocket socket = m_sockets[j];
        return (socket.Anchor1.ToNumerics() + socket.Anchor2.ToNumerics()) * 0.5f;
    }

    /// <summary>
    /// The impulse through joint <paramref name="j"/> in the last substep, as a length: its own and the
    /// tether's, which carries the span's pull whenever the chain alone would stretch.
    /// </summary>
    public float JointImpulse(int j) => m_sockets[j].Impulse.Length() + MathF.Abs(m_tether.Impulse);

    /// <summary>Gives the span a new rest length (cable paid out or taken in); returns the length it took.</summary>
    public float Resize(float length)
    {
        length = MathF.Max(length, MinLength);
        if (length == Length)
        {
            return length;
        }
        Length = length;
        m_linkLength = length / m_links.Length;
        ApplyInertia();
        float half = m_linkLength * 0.5f;
        for (int j = 0; j < m_sockets.Length; j++)
        {
            if (j > 0)
            {
                m_sockets[j].Anchor1 = LinkEnd(m_links[j - 1], half);
            }
            if (j < m_links.Length)
            {
                m_sockets[j].Anchor2 = LinkEnd(m_links[j], -half);
            }
        }
        m_tether.TargetDistance = length * (1f + TETHER_SLACK);
        m_links[0].SetActivationState(true);
        return length;
    }

    /// <summary>Gravity for the coming step, given as Jitter's per-substep change like every other body's.</summary>
    public void Prepare(Vector3 gravity, float dt, float drag)
    {
        float substep = dt / m_world.SubstepCount;
        JVector delta = (gravity * substep).ToJitter();
        float keep = 1f / (1f + drag * dt);
        foreach (JRigidBody link in m_links)
        {
            ref RigidBodyData data = ref link.Data;
            data.Velocity *= keep;
            data.AngularVelocity *= keep;
            data.DeltaVelocity = delta;
        }
    }

    /// <summary>Whether every link is still somewhere real; a solver blow-up shows here first.</summary>
    public bool IsFinite()
    {
        foreach (JRigidBody link in m_links)
        {
            if (!PhysicsConvert.IsFinite(link.Position.ToNumerics()) || !PhysicsConvert.IsFinite(link.Velocity.ToNumerics()))
            {
                return false;
            }
        }
        return true;
    }

    public void Remove()
    {
        foreach (BallSocket socket in m_sockets)
        {
            if (socket.IsValid)
            {
                m_world.Remove(socket);
            }
        }
        if (m_tether.IsValid)
        {
            m_world.Remove(m_tether);
        }
        foreach (JRigidBody link in m_links)
        {
            m_world.Remove(link);
        }
    }

    /// <summary>The length of the line through the joints as they are now.</summary>
    public float CurrentLength()
    {
        float length = 0f;
        for (int j = 1; j < m_sockets.Length; j++)
        {
            length += Vector3.Distance(JointPosition(j - 1), JointPosition(j));
        }
        return length;
    }

    /// <summary>The velocity of the link nearest <paramref name="fraction"/> of the way along.</summary>
    public Vector3 VelocityAt(float fraction)
    {
        int i = Math.Clamp((int)(fraction * m_links.Length), 0, m_links.Length - 1);
        return m_links[i].Velocity.ToNumerics();
    }

    private static float PathLength(IReadOnlyList<Vector3> path)
    {
        float length = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1], path[i]);
        }
        return length;
    }

    private static Vector3 PointAlong(IReadOnlyList<Vector3> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float piece = Vector3.Distance(path[i - 1], path[i]);
            if (distance <= piece && piece > 0f)
            {
                return FusedMath.Lerp(path[i - 1], path[i], distance / piece);
            }
            distance -= piece;
        }
        return path[^1];
    }

    private static JVector LinkEnd(JRigidBody link, float offset)
        => link.Position + JVector.Transform(new JVector(0f, offset, 0f), link.Orientation);

    private void ApplyInertia()
    {
        // A link turns like a thin rod of its length; the floor keeps very short links from spinning wildly.
        float moment = m_linkMass * MathF.Max(m_linkLength * m_linkLength / 12f, 0.002f);
        JSymmetricMatrix inertia = JSymmetricMatrix.Identity * moment;
        foreach (JRigidBody link in m_links)
        {
            link.SetMassInertia(inertia, m_linkMass, false);
        }
    }

    private static Quaternion RotationFromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
