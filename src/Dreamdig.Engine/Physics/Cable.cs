using System.Numerics;
using Jitter2;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// A cable through an ordered list of bodies (<see cref="Links"/>): between each two of them a chain of rigid
/// links joined by ball sockets, about <see cref="LinkLength"/> long each. The links have mass but no shape:
/// the cable hangs and swings but passes through what it meets. A rolling link (a pulley or a winch drum) pays
/// cable from the span before it to the span after it as its body turns about its local z axis, and the
/// difference in pull on its two sides turns it, so a free pulley lets the heavier side down and a motor on a
/// drum reels the cable in or out. The chain is built at the first physics step at which every link's body
/// is in the world, and again after the list or a body changes.
/// </summary>
public sealed class Cable : PhysicsStepComponent
{
    /// <summary>Newtons of difference in pull that run the cable over a free pulley at one unit a second.</summary>
    private const float PULLEY_FRICTION = 10f;

    private const float MAX_RUN_SPEED = 8f;

    private const float REEL_STRETCH = 0.04f;

    private List<CableLink> m_links = new();
    private float m_linkLength = 0.5f;
    private float m_linkMass = 0.1f;
    private float m_linkDrag = 0.2f;

    [NonSerialized]
    private readonly List<CableSpan> m_spans = new();
    [NonSerialized]
    private readonly List<PhysicsBody> m_builtBodies = new();
    [NonSerialized]
    private readonly List<float> m_tensions = new();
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

    /// <summary>The worst stretch between neighbouring joints: 0.1 means some link is 10 % past its rest length.</summary>
    public float MaxLinkStretch
    {
        get
        {
            float worst = 0f;
            foreach (CableSpan span in m_spans)
            {
                for (int j = 1; j < span.JointCount; j++)
                {
                    float d = Vector3.Distance(span.JointPosition(j - 1), span.JointPosition(j));
                    worst = MathF.Max(worst, d / span.LinkLength - 1f);
                }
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
        for (int k = 0; k < m_links.Count; k++)
        {
            if (m_links[k].Type == CableLinkType.ROLLING)
            {
                Roll(k, dt);
            }
        }
        for (int k = 0; k < m_spans.Count; k++)
        {
            Relink(k);
            m_spans[k].Prepare(StepScene.Gravity, dt, m_linkDrag);
        }
    }

    private float MinSpanLength => 0.25f * m_linkLength;

    private int LinkCountFor(float length) => Math.Max(1, (int)MathF.Round(length / m_linkLength));

    /// <summary>
    /// A span reeled far in or out is laid again with links of about the authored length, along the line it
    /// hangs in now and moving as it moves, so links neither shrink to nothing nor grow into long poles.
    /// </summary>
    private void Relink(int k)
    {
        CableSpan span = m_spans[k];
        int wanted = LinkCountFor(span.Length);
        float linkLength = span.LinkLength;
        if (wanted == span.LinkCount || (linkLength > 0.6f * m_linkLength && linkLength < 1.6f * m_linkLength))
        {
            return;
        }
        var path = new Vector3[span.JointCount];
        for (int j = 0; j < path.Length; j++)
        {
            path[j] = span.JointPosition(j);
        }
        var relinked = new CableSpan(StepScene!.World, span.From, span.To, path, span.Length, wanted, m_linkMass, MinSpanLength, span.VelocityAt);
        span.Remove();
        m_spans[k] = relinked;
    }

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
    /// Pays cable over a rolling link (positive feed: from the span before into the span after, or off a drum at
    /// the cable's start). A driven drum (a hinge with its motor on) pays as it turns. A free pulley lets the
    /// cable run towards the side that pulls harder, against a little friction, and turns with it: driving the
    /// pulley's own spin from the pull instead feeds back a step late through a body far lighter than the loads,
    /// and the loads climbed the cable in tests.
    /// </summary>
    private void Roll(int k, float dt)
    {
        CableLink link = m_links[k];
        Rigidbody body = link.Body!;
        Vector3 axis = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        float sense = link.Orientation ? -1f : 1f;
        CableSpan? before = k > 0 ? m_spans[k - 1] : null;
        CableSpan? after = k < m_spans.Count ? m_spans[k] : null;
        HingeJoint? hinge = body.GetComponent<HingeJoint>();
        bool driven = body.IsKinematic || (hinge != null && hinge.UseMotor) || before == null || after == null;
        float feed;
        if (driven)
        {
            feed = Vector3.Dot(body.AngularVelocity, axis) * link.Radius * dt * sense;
        }
        else
        {
            float pullBefore = m_tensions[2 * (k - 1) + 1];
            float pullAfter = m_tensions[2 * k];
            float speed = Math.Clamp((pullAfter - pullBefore) / PULLEY_FRICTION, -MAX_RUN_SPEED, MAX_RUN_SPEED);
            feed = speed * dt;
        }
        // Cable is never taken in faster than what hangs on it follows: the span being shortened stays within
        // a few per cent of the line it really makes (the drum slips beyond that), else a fast reel stretches
        // the links apart before the solver can pull the load after them.
        if (feed > 0f && before != null)
        {
            feed = MathF.Min(feed, before.Length - MathF.Max(before.MinLength, before.CurrentLength() / (1f + REEL_STRETCH)));
            feed = MathF.Max(feed, 0f);
        }
        else if (feed < 0f && after != null)
        {
            feed = MathF.Max(feed, MathF.Max(after.MinLength, after.CurrentLength() / (1f + REEL_STRETCH)) - after.Length);
            feed = MathF.Min(feed, 0f);
        }
        if (feed != 0f)
        {
            before?.Resize(before.Length - feed);
            after?.Resize(after.Length + feed);
        }
        if (!driven)
        {
            body.AngularVelocity = axis * (feed / dt / link.Radius * sense);
        }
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
        for (int k = 0; k + 1 < m_links.Count; k++)
        {
            CableLink a = m_links[k];
            CableLink b = m_links[k + 1];
            Vector3 start = a.Body!.Transform.TransformPoint(a.OutAnchor);
            Vector3 end = b.Body!.Transform.TransformPoint(b.InAnchor);
            float length = Vector3.Distance(start, end);
            JRigidBody from = m_builtBodies[k].Body;
            JRigidBody to = m_builtBodies[k + 1].Body;
            m_spans.Add(new CableSpan(world, from, to, new[] { start, end }, length, LinkCountFor(length), m_linkMass, MinSpanLength));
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
