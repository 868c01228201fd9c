using System.Numerics;
using Jitter2;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A cable through an ordered list of bodies (<see cref="Links"/>): between each two of them a chain of rigid
/// links joined by ball sockets, about <see cref="LinkLength"/> long each. The links have mass but no shape:
/// the cable hangs and swings but passes through what it meets. A rolling link (a pulley or a winch drum) runs
/// cable from the span before it to the span after it: the rope slides through it, wound on or off a link at
/// a time. A drum turning on its motor about its local z axis runs it at its rim speed, pulling with what the
/// motor's torque gives at the rim; over a free pulley the difference in pull on its two sides runs it (and
/// turns the pulley), so the heavier side goes down. The chain is built at the first physics step at which
/// every link's body is in the world, and again after the list or a body changes.
/// </summary>
public sealed class Cable : PhysicsStepComponent
{
    /// <summary>Newtons of difference in pull that run the cable over a free pulley at one unit a second.</summary>
    private const float PULLEY_FRICTION = 10f;

    private const float MAX_RUN_SPEED = 8f;

    /// <summary>How many times all the mass the cable moves a free pulley's speed change is divided by.</summary>
    private const float PULLEY_INERTIA_SHARE = 2f;

    /// <summary>The most a rolling link that no motor limits (a kinematic drum, a free pulley) pulls the rope with.</summary>
    private const float HELD_FORCE = 1e5f;

    private List<CableLink> m_links = new();
    private float m_linkLength = 0.5f;
    private float m_linkMass = 0.1f;
    private float m_linkDrag = 0.2f;
    private float m_maxLength;

    [NonSerialized]
    private readonly List<CableSpan> m_spans = new();
    [NonSerialized]
    private readonly List<PhysicsBody> m_builtBodies = new();
    [NonSerialized]
    private readonly List<float> m_tensions = new();
    [NonSerialized]
    private readonly List<float> m_reelSpeeds = new();
    [NonSerialized]
    private readonly List<float> m_reelForces = new();
    [NonSerialized]
    private readonly List<float> m_runSpeeds = new();
    [NonSerialized]
    private string? m_lastFault;

    /// <summary>The bodies the cable runs through, in order. Editing the list rebuilds the cable at the next step.</summary>
    public List<CableLink> Links => m_links;

    /// <summary>About how long each rigid link of the chain is when built.</summary>
    public float LinkLength
    {
        get => m_linkLength;
        set
        {
            m_linkLength = MathF.Max(0.05f, value);
            Teardown();
        }
    }

    public float LinkMass
    {
        get => m_linkMass;
        set
        {
            m_linkMass = MathF.Max(0.001f, value);
            Teardown();
        }
    }

    /// <summary>
    /// All the rope there is (0: no end to it): a drum stops paying out once the cable's rest length reaches it,
    /// as a real winch runs out of rope, instead of laying links without end while its key is held.
    /// </summary>
    public float MaxLength
    {
        get => m_maxLength;
        set => m_maxLength = MathF.Max(0f, value);
    }

    public bool IsBuilt => m_spans.Count > 0;

    /// <summary>The cable's length at rest: every span's links end to end (0 until built).</summary>
    public float RestLength
    {
        get
        {
            float total = 0f;
            foreach (CableSpan span in m_spans)
            {
                total += span.Length;
            }
            return total;
        }
    }

    /// <summary>Rest length of the span from link <paramref name="link"/> to the next one.</summary>
    public float SpanLength(int link) => link >= 0 && link < m_spans.Count ? m_spans[link].Length : 0f;

    /// <summary>Every ball socket of the chain, from the first body to the last (a span's first and last tie it to its bodies).</summary>
    public int JointCount
    {
        get
        {
            int count = 0;
            foreach (CableSpan span in m_spans)
            {
                count += span.JointCount;
            }
            return count;
        }
    }

    public Vector3 GetJointPosition(int index)
    {
        (CableSpan span, int j) = Locate(index);
        return span.JointPosition(j);
    }

    /// <summary>
    /// The impulse joint <paramref name="index"/> gave over the whole last physics step (the solver's last
    /// substep times the substeps), so divided by the fixed step it is the pull through the joint in newtons.
    /// </summary>
    public float GetJointImpulse(int index)
    {
        (CableSpan span, int j) = Locate(index);
        return span.JointImpulse(j) * (StepScene?.SubstepCount ?? 1);
    }

    /// <summary>
    /// The worst stretch between neighbouring joints, as a share of a link's length: 0.1 means some link is
    /// longer than it should be by a tenth of a link (the part of a link out of a reel is held against the
    /// whole link's length, so a nearly wound link does not read a hair's gap as a huge stretch).
    /// </summary>
    public float MaxLinkStretch
    {
        get
        {
            float worst = 0f;
            foreach (CableSpan span in m_spans)
            {
                worst = MathF.Max(worst, span.WorstStretch());
            }
            return worst;
        }
    }

    /// <summary>Whether every link of the chain has a finite position and velocity.</summary>
    public bool IsFinite
    {
        get
        {
            foreach (CableSpan span in m_spans)
            {
                if (!span.IsFinite())
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Builds the chain afresh at the next step (after moving the bodies by hand, say).</summary>
    public void Rebuild() => Teardown();

    private protected override void ReleasePhysics() => Teardown();

    private protected override void BeforeStepping(float dt)
    {
        if (IsBuilt && !StillMatches())
        {
            Teardown();
        }
        if (!IsBuilt)
        {
            TryBuild();
        }
        if (!IsBuilt || StepScene == null)
        {
            return;
        }
        ReadTensions(dt);
        for (int k = 0; k < m_spans.Count; k++)
        {
            m_reelSpeeds[2 * k] = 0f;
            m_reelSpeeds[2 * k + 1] = 0f;
        }
        for (int k = 0; k < m_links.Count; k++)
        {
            if (m_links[k].Type == CableLinkType.ROLLING)
            {
                Roll(k, dt);
            }
        }
        for (int k = 0; k < m_spans.Count; k++)
        {
            m_spans[k].Reel(m_reelSpeeds[2 * k], m_reelForces[2 * k], m_reelSpeeds[2 * k + 1], m_reelForces[2 * k + 1], dt);
            m_spans[k].Prepare(StepScene.Gravity, dt, m_linkDrag);
        }
    }

    private float MinSpanLength => 0.25f * m_linkLength;

    /// <summary>The cable leaves a drum or pulley at its rim: a reel stops taking it in before what hangs on it reaches the rim.</summary>
    private static float ReelRadius(CableLink link) => link.Type == CableLinkType.ROLLING ? MathF.Max(link.Radius, 0f) : 0f;

    private int LinkCountFor(float length) => Math.Max(1, (int)MathF.Round(length / m_linkLength));

    private (CableSpan Span, int Joint) Locate(int index)
    {
        int rest = index;
        foreach (CableSpan span in m_spans)
        {
            if (rest < span.JointCount)
            {
                return (span, rest);
            }
            rest -= span.JointCount;
        }
        throw new ArgumentOutOfRangeException(nameof(index), index, $"the cable has {JointCount} joints");
    }

    /// <summary>Pull at either end of each span, from the last step's impulses.</summary>
    private void ReadTensions(float dt)
    {
        m_tensions.Clear();
        int substeps = StepScene!.SubstepCount;
        foreach (CableSpan span in m_spans)
        {
            m_tensions.Add(span.JointImpulse(0) * substeps / dt);
            m_tensions.Add(span.JointImpulse(span.JointCount - 1) * substeps / dt);
        }
    }

    /// <summary>
    /// Runs cable over a rolling link for the coming step (positive feed: from the span before into the span
    /// after, or off a drum at the cable's start), by driving the reels on either side of it. A driven drum
    /// (a hinge with its motor on) feeds at its surface speed, with the pull its motor can give. A free pulley
    /// lets the cable run towards the side that pulls harder, against a little friction, and turns with it:
    /// driving the pulley's own spin from the pull instead feeds back a step late through a body far lighter
    /// than the loads, and the loads climbed the cable in tests.
    /// </summary>
    private void Roll(int k, float dt)
    {
        CableLink link = m_links[k];
        Rigidbody body = link.Body!;
        Vector3 axis = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        float sense = link.Orientation ? -1f : 1f;
        bool hasBefore = k > 0;
        bool hasAfter = k < m_spans.Count;
        HingeJoint? hinge = body.GetComponent<HingeJoint>();
        bool motor = hinge != null && hinge.UseMotor;
        bool driven = body.IsKinematic || motor || !hasBefore || !hasAfter;
        float speed;
        if (driven)
        {
            speed = Vector3.Dot(body.AngularVelocity, axis) * link.Radius * sense;
            // Paying out from a drum at either end of the cable makes it longer: not past the rope there is.
            bool lengthens = hasBefore != hasAfter && (hasAfter ? speed > 0f : speed < 0f);
            if (lengthens && m_maxLength > 0f)
            {
                float left = MathF.Max(0f, m_maxLength - RestLength) / dt;
                speed = Math.Clamp(speed, -left, left);
            }
        }
        else
        {
            // The rope over a free pulley speeds up with the difference in pull, against a little friction. The
            // pulls are read through the reels that run the rope at the speed set last step, so they carry the
            // loads' inertia against any change of speed: the mass the change is divided by is taken larger
            // than all the cable moves, or the speed would swing further each step.
            float pullBefore = m_tensions[2 * (k - 1) + 1];
            float pullAfter = m_tensions[2 * k];
            float current = m_runSpeeds[k];
            float change = (pullAfter - pullBefore - PULLEY_FRICTION * current) * dt / (PULLEY_INERTIA_SHARE * MovingMass());
            // Nothing hanging over a free pulley runs faster up to speed than it would fall: a spike in the pull
            // read as a link is wound on or off does not fling the rope.
            float most = StepScene!.Gravity.Length() * dt;
            speed = Math.Clamp(current + Math.Clamp(change, -most, most), -MAX_RUN_SPEED, MAX_RUN_SPEED);
        }
        m_runSpeeds[k] = speed;
        // A drum on a motor pulls the rope with what its torque gives at its rim; a slipping clutch beyond that.
        float force = motor && !body.IsKinematic ? hinge!.Motor.Force / MathF.Max(link.Radius, 0.01f) : HELD_FORCE;
        if (hasBefore)
        {
            m_reelSpeeds[2 * (k - 1) + 1] = speed;
            m_reelForces[2 * (k - 1) + 1] = force;
        }
        if (hasAfter)
        {
            m_reelSpeeds[2 * k] = -speed;
            m_reelForces[2 * k] = force;
        }
        if (!driven)
        {
            body.AngularVelocity = axis * (speed / link.Radius * sense);
        }
    }

    /// <summary>The mass a run of the rope moves: the links and every free body it runs through or holds.</summary>
    private float MovingMass()
    {
        float mass = 0f;
        foreach (CableSpan span in m_spans)
        {
            mass += span.LinkCount * m_linkMass;
        }
        foreach (CableLink link in m_links)
        {
            if (link.Type != CableLinkType.ROLLING && link.Body != null && !link.Body.IsKinematic)
            {
                mass += link.Body.Mass;
            }
        }
        return MathF.Max(mass, m_linkMass);
    }

    private void TryBuild()
    {
        if (m_links.Count < 2)
        {
            Fault($"cable '{GameObject.HierarchyPath}' needs two or more links to run between; it has {m_links.Count}");
            return;
        }
        m_builtBodies.Clear();
        for (int k = 0; k < m_links.Count; k++)
        {
            Rigidbody? rb = m_links[k].Body;
            if (rb == null)
            {
                Fault($"cable '{GameObject.HierarchyPath}': link {k} has no body");
                m_builtBodies.Clear();
                return;
            }
            if (rb.m_body == null || rb.m_body.Dead)
            {
                // Not in the world yet (made this frame): try again next step.
                m_builtBodies.Clear();
                return;
            }
            if (m_links[k].Type is CableLinkType.PINHOLE or CableLinkType.HYBRID)
            {
                Fault($"cable '{GameObject.HierarchyPath}': link {k} is a {m_links[k].Type} link, which is held like an attachment");
            }
            m_builtBodies.Add(rb.m_body);
        }
        World world = StepScene!.World;
        m_runSpeeds.AddRange(Enumerable.Repeat(0f, m_links.Count));
        for (int k = 0; k + 1 < m_links.Count; k++)
        {
            CableLink a = m_links[k];
            CableLink b = m_links[k + 1];
            Vector3 start = a.Body!.Transform.TransformPoint(a.OutAnchor);
            Vector3 end = b.Body!.Transform.TransformPoint(b.InAnchor);
            float length = Vector3.Distance(start, end);
            JRigidBody from = m_builtBodies[k].Body;
            JRigidBody to = m_builtBodies[k + 1].Body;
            m_spans.Add(new CableSpan(world, from, to, start, end, a.Type == CableLinkType.ROLLING, b.Type == CableLinkType.ROLLING,
                LinkCountFor(length), m_linkMass, MinSpanLength + ReelRadius(a) + ReelRadius(b)));
            m_reelSpeeds.Add(0f);
            m_reelSpeeds.Add(0f);
            m_reelForces.Add(0f);
            m_reelForces.Add(0f);
            from.SetActivationState(true);
            to.SetActivationState(true);
        }
        m_lastFault = null;
    }

    private bool StillMatches()
    {
        if (m_links.Count != m_builtBodies.Count)
        {
            return false;
        }
        for (int k = 0; k < m_links.Count; k++)
        {
            Rigidbody? rb = m_links[k].Body;
            if (rb == null || !ReferenceEquals(rb.m_body, m_builtBodies[k]) || m_builtBodies[k].Dead)
            {
                return false;
            }
        }
        foreach (CableSpan span in m_spans)
        {
            if (!span.IsValid)
            {
                return false;
            }
        }
        return true;
    }

    private void Teardown()
    {
        foreach (CableSpan span in m_spans)
        {
            span.Remove();
        }
        m_spans.Clear();
        m_builtBodies.Clear();
        m_reelSpeeds.Clear();
        m_reelForces.Clear();
        m_runSpeeds.Clear();
    }

    /// <summary>One log line per distinct fault, not one a step.</summary>
    private void Fault(string message)
    {
        if (message != m_lastFault)
        {
            m_lastFault = message;
            DebugLog.Log(message);
        }
    }
}
