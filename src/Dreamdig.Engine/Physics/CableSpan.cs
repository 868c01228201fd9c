using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// The stretch of a cable between two of its bodies: a chain of equal rigid links, each a body of its own
/// along its local y axis, joined end to end by ball sockets, each end tied to its body or reeling through it
/// (<see cref="CableSpanEnd"/>). A reeling end winds the span on link by link: the link at the reel slides
/// into it, and is taken away once nearly all of it is in; paying out, a new link is put in at the reel
/// once the last one out hangs well past its length. A tether from one end to the other stops the whole span
/// growing past its length however heavy the load, and while a reel takes a taut rope in, a pull between the
/// two ends draws the load after it with no more than the reel's force: a chain of light links solved a few
/// iterations a step can do neither alone.
/// </summary>
internal sealed class CableSpan
{
    /// <summary>How far past its rest length the span may go before the tether takes over from the chain.</summary>
    internal const float TETHER_SLACK = 0.02f;

    // Measured on a 20-link chain under loads of 2 and 15 kg: Jitter's default bias overcorrects light links
    // tied to a heavy load until the chain blows up; a quarter of it with a little softness holds still and
    // reads the load's weight through every joint to a fraction of a per cent.
    internal const float SOCKET_BIAS = 0.05f;
    internal const float SOCKET_SOFTNESS = 0.001f;

    // The tether pulls the load after cable taken in fast, so it corrects harder than the links.
    private const float TETHER_BIAS = 0.4f;
    private const float TETHER_SOFT = 0f;

    // The link at a reel hangs out of it between these fractions of a link's length: below, it is taken into
    // the reel (the next link then hangs a little more than a link); above, a new link is put in.
    private const float FEWEST_OUT = 0.25f;
    private const float MOST_OUT = 1.5f;

    /// <summary>A reel stops taking in while some link is longer than it should be by this share of a link.</summary>
    private const float STALL_STRETCH = 0.05f;

    private readonly World m_world;
    private readonly List<JRigidBody> m_links;
    private readonly List<BallSocket> m_sockets;
    private readonly CableSpanEnd m_start;
    private readonly CableSpanEnd m_end;
    private readonly DistanceLimit m_tether;
    private readonly LinearMotor m_pull;
    private readonly float m_linkMass;
    private readonly float m_linkLength;

    /// <summary>
    /// A span of <paramref name="linkCount"/> links laid straight from <paramref name="start"/> (on
    /// <paramref name="from"/>) to <paramref name="end"/> (on <paramref name="to"/>); either end may reel.
    /// </summary>
    public CableSpan(World world, JRigidBody from, JRigidBody to, Vector3 start, Vector3 end, bool startReels, bool endReels,
        int linkCount, float linkMass, float minLength)
    {
        m_world = world;
        m_linkMass = linkMass;
        MinLength = minLength;
        From = from;
        To = to;
        float length = MathF.Max(Vector3.Distance(start, end), 0.01f);
        m_linkLength = length / linkCount;
        Vector3 direction = Vector3.Distance(start, end) > 1e-5f ? Vector3.Normalize(end - start) : -Vector3.UnitY;
        m_links = new List<JRigidBody>(linkCount);
        for (int i = 0; i < linkCount; i++)
        {
            m_links.Add(CreateLink(start + direction * (m_linkLength * (i + 0.5f)), direction, Vector3.Zero));
        }
        m_sockets = new List<BallSocket>(linkCount);
        for (int i = 0; i + 1 < linkCount; i++)
        {
            m_sockets.Add(JoinLinks(m_links[i], m_links[i + 1]));
        }
        m_start = new CableSpanEnd(world, from, start, atStart: true, startReels);
        m_end = new CableSpanEnd(world, to, end, atStart: false, endReels);
        m_start.Attach(m_links[0], Half);
        m_end.Attach(m_links[^1], Half);
        m_tether = world.CreateConstraint<DistanceLimit>(from, to);
        m_tether.Initialize(start.ToJitter(), end.ToJitter(), LinearLimit.FromMinMax(-1e6f, 0f));
        m_tether.Bias = TETHER_BIAS;
        m_tether.Softness = TETHER_SOFT;
        UpdateTether(Length);
        Vector3 axis = Vector3.Distance(start, end) > 1e-5f ? Vector3.Normalize(end - start) : -Vector3.UnitY;
        m_pull = world.CreateConstraint<LinearMotor>(from, to);
        m_pull.Initialize(axis.ToJitter(), axis.ToJitter());
        m_pull.MaximumForce = 0f;
    }

    public JRigidBody From { get; }

    public JRigidBody To { get; }

    /// <summary>Rest length: the links' lengths together, less what of them is wound into a reel.</summary>
    public float Length => m_links.Count * m_linkLength - m_start.Cut - m_end.Cut;

    /// <summary>The shortest a reel takes the span.</summary>
    public float MinLength { get; }

    public float LinkLength => m_linkLength;

    public int LinkCount => m_links.Count;

    public int JointCount => m_links.Count + 1;

    public CableSpanEnd Start => m_start;

    public CableSpanEnd End => m_end;

    private float Half => m_linkLength * 0.5f;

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
            return m_start.IsValid && m_end.IsValid && m_tether.IsValid && m_pull.IsValid;
        }
    }

    /// <summary>Where joint <paramref name="j"/> is (0 at the first body, <see cref="LinkCount"/> at the last).</summary>
    public Vector3 JointPosition(int j)
    {
        if (j == 0)
        {
            return m_start.JointPosition;
        }
        if (j == m_links.Count)
        {
            return m_end.JointPosition;
        }
        BallSocket socket = m_sockets[j - 1];
        return (socket.Anchor1.ToNumerics() + socket.Anchor2.ToNumerics()) * 0.5f;
    }

    /// <summary>
    /// The impulse through joint <paramref name="j"/> in the last substep, as a length: its own and the
    /// tether's, which carries the span's pull whenever the chain alone would stretch, and the pull's while a
    /// reel draws it in.
    /// </summary>
    public float JointImpulse(int j)
    {
        float own = j == 0 ? m_start.Impulse : j == m_links.Count ? m_end.Impulse : m_sockets[j - 1].Impulse.Length();
        return own + MathF.Abs(m_tether.Impulse) + MathF.Abs(m_pull.Impulse);
    }

    /// <summary>How long link <paramref name="i"/> is out of its reels: its length, less what is wound in.</summary>
    public float LinkRestLength(int i)
    {
        float length = m_linkLength;
        if (i == 0)
        {
            length -= m_start.Cut;
        }
        if (i == m_links.Count - 1)
        {
            length -= m_end.Cut;
        }
        return length;
    }

    /// <summary>
    /// For the coming step: winds whole links on or off at the reeling ends, then drives each reel at its
    /// speed (cable taken in, units a second; negative pays out) with at most its force in newtons, never taking
    /// the span below its least length.
    /// </summary>
    public void Reel(float startSpeed, float startForce, float endSpeed, float endForce, float dt)
    {
        if (m_start.Reels)
        {
            Rework(m_start);
        }
        if (m_end.Reels)
        {
            Rework(m_end);
        }
        // A step never winds in more than the reel's link has out: the next link slides on only once that one
        // is taken away, at the start of a step.
        startSpeed = MathF.Min(startSpeed, MathF.Max(LinkRestLength(0), 0f) / dt);
        endSpeed = MathF.Min(endSpeed, MathF.Max(LinkRestLength(m_links.Count - 1), 0f) / dt);
        // What hangs on the rope does not follow (it is caught): the links give a little under the reel's pull,
        // and winding on would only stretch them further. The reel holds until they come back.
        if (WorstStretch() > STALL_STRETCH)
        {
            startSpeed = MathF.Min(startSpeed, 0f);
            endSpeed = MathF.Min(endSpeed, 0f);
        }
        float spare = MathF.Max(0f, Length - MinLength) / dt;
        float taking = MathF.Max(startSpeed, 0f) + MathF.Max(endSpeed, 0f);
        if (taking > spare)
        {
            float keep = spare / taking;
            startSpeed = startSpeed > 0f ? startSpeed * keep : startSpeed;
            endSpeed = endSpeed > 0f ? endSpeed * keep : endSpeed;
        }
        float startTaken = m_start.Drive(startSpeed, startForce, dt);
        float endTaken = m_end.Drive(endSpeed, endForce, dt);
        float taken = startTaken + endTaken;
        float comingLength = MathF.Max(Length - taken * dt, MinLength);
        // The tether holds the span to the length it will have at the end of the step, but never draws the ends
        // together: it has no limit to its force, and a load caught under a ledge would be hauled through the
        // ledge whatever the reel's pull.
        float distance = m_tether.Distance;
        m_tether.TargetDistance = MathF.Max(comingLength * (1f + TETHER_SLACK), distance);
        // The pull draws them together instead, at the reel's speed and with no more than the reel's force, once
        // the rope is taut: light links alone a few iterations a step cannot drag a heavy load after them.
        float pullForce = MathF.Max(startTaken > 0f ? startForce : 0f, endTaken > 0f ? endForce : 0f);
        bool taut = distance >= comingLength;
        DrivePull(taut ? taken : 0f, taut ? pullForce : 0f);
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
        m_start.Detach();
        m_end.Detach();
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
        if (m_pull.IsValid)
        {
            m_world.Remove(m_pull);
        }
        foreach (JRigidBody link in m_links)
        {
            m_world.Remove(link);
        }
        m_links.Clear();
        m_sockets.Clear();
    }

    /// <summary>The most any link is longer than it should be, as a share of a link's length.</summary>
    public float WorstStretch()
    {
        float worst = 0f;
        Vector3 previous = JointPosition(0);
        for (int j = 1; j < JointCount; j++)
        {
            Vector3 next = JointPosition(j);
            worst = MathF.Max(worst, (Vector3.Distance(previous, next) - LinkRestLength(j - 1)) / m_linkLength);
            previous = next;
        }
        return worst;
    }

    /// <summary>The length of the line through the joints as they are now.</summary>
    public float CurrentLength()
    {
        float length = 0f;
        for (int j = 1; j < JointCount; j++)
        {
            length += Vector3.Distance(JointPosition(j - 1), JointPosition(j));
        }
        return length;
    }

    internal static JVector LinkEnd(JRigidBody link, float offset)
        => link.Position + JVector.Transform(new JVector(0f, offset, 0f), link.Orientation);

    /// <summary>Takes the reel's link in once nearly all of it is wound, or puts a new one in once it hangs too far out.</summary>
    private void Rework(CableSpanEnd reel)
    {
        int index = reel.AtStart ? 0 : m_links.Count - 1;
        float outside = LinkRestLength(index);
        if (outside < FEWEST_OUT * m_linkLength && m_links.Count > 1)
        {
            JRigidBody wound = m_links[index];
            int socket = reel.AtStart ? 0 : m_sockets.Count - 1;
            m_world.Remove(m_sockets[socket]);
            m_sockets.RemoveAt(socket);
            reel.Detach();
            m_world.Remove(wound);
            m_links.RemoveAt(index);
            reel.Attach(m_links[reel.AtStart ? 0 : m_links.Count - 1], Half);
            reel.CountWholeLinks(1);
        }
        else if (outside > MOST_OUT * m_linkLength)
        {
            JRigidBody last = m_links[index];
            // The new link runs from the end of the last one out towards the reel, moving as that end moves.
            Vector3 end = LinkEnd(last, reel.AtStart ? -Half : Half).ToNumerics();
            Vector3 towardsReel = reel.Point - end;
            Vector3 direction = towardsReel.LengthSquared() > 1e-10f ? Vector3.Normalize(towardsReel) : Vector3.UnitY;
            Vector3 alongSpan = reel.AtStart ? -direction : direction;
            JRigidBody added = CreateLink(end + direction * Half, alongSpan, last.Velocity.ToNumerics());
            reel.Detach();
            if (reel.AtStart)
            {
                m_links.Insert(0, added);
                m_sockets.Insert(0, JoinLinks(added, last));
            }
            else
            {
                m_links.Add(added);
                m_sockets.Add(JoinLinks(last, added));
            }
            reel.Attach(added, Half);
            reel.CountWholeLinks(-1);
        }
    }

    private void UpdateTether(float length) => m_tether.TargetDistance = MathF.Max(length, MinLength) * (1f + TETHER_SLACK);

    /// <summary>Draws the span's two bodies together at <paramref name="speed"/> with at most <paramref name="force"/> newtons.</summary>
    private void DrivePull(float speed, float force)
    {
        m_pull.MaximumForce = force;
        m_pull.TargetVelocity = -speed;
        if (force <= 0f)
        {
            return;
        }
        Vector3 along = m_end.Point - m_start.Point;
        if (along.LengthSquared() < 1e-8f)
        {
            m_pull.MaximumForce = 0f;
            return;
        }
        JVector axis = Vector3.Normalize(along).ToJitter();
        m_pull.LocalAxis1 = JVector.Normalize(JVector.ConjugatedTransform(axis, From.Orientation));
        m_pull.LocalAxis2 = JVector.Normalize(JVector.ConjugatedTransform(axis, To.Orientation));
        To.SetActivationState(true);
    }

    private JRigidBody CreateLink(Vector3 centre, Vector3 alongSpan, Vector3 velocity)
    {
        JRigidBody link = m_world.CreateRigidBody();
        link.AffectedByGravity = false;
        link.Damping = (0f, 0f);
        link.Position = centre.ToJitter();
        link.Orientation = RotationFromUp(alongSpan).ToJitter();
        link.Velocity = velocity.ToJitter();
        // A link turns like a thin rod of its length; the floor keeps very short links from spinning wildly.
        float moment = m_linkMass * MathF.Max(m_linkLength * m_linkLength / 12f, 0.002f);
        link.SetMassInertia(JSymmetricMatrix.Identity * moment, m_linkMass, false);
        return link;
    }

    /// <summary>A ball socket from the far end of <paramref name="a"/> to the near end of <paramref name="b"/>.</summary>
    private BallSocket JoinLinks(JRigidBody a, JRigidBody b)
    {
        var socket = m_world.CreateConstraint<BallSocket>(a, b);
        JVector aEnd = LinkEnd(a, Half);
        socket.Initialize(aEnd);
        socket.Anchor2 = LinkEnd(b, -Half);
        socket.Bias = SOCKET_BIAS;
        socket.Softness = SOCKET_SOFTNESS;
        return socket;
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
