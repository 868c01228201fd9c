using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Devices;

/// <summary>
/// One member of a flock: each frame it works out a velocity from a pull towards the leader, the leader's own
/// velocity and a push away from near members, and hands it to the body it steers. Without a leader, or while it
/// may not move, it hands over zero.
/// </summary>
public sealed class FlockAgent : Component
{
    public enum FollowMode
    {
        NORMAL = 0,
        DONT_MOVE_TOWARDS_LEADER = 1,
    }

    /// <summary>How much of the push a member keeps when it does not head for the leader.</summary>
    public const float STANDING_REPULSION_SCALE = 0.05f;

    [SerializeField] internal float m_minPersonalSpaceWeighting = 0.8f;
    [SerializeField] internal float m_maxPersonalSpaceWeighting = 1.25f;
    [SerializeField] internal bool m_canMove = true;
    [SerializeField] internal float m_personalSpaceWeighting = 1f;
    [SerializeField] internal FlockLead? m_flockLead = null;
    [NonSerialized] internal Vector3 m_lastKnownVelocity;
    [NonSerialized] internal IFlockableAgent? m_flockableAgent;
    [SerializeField] internal FollowMode m_followMode = FollowMode.NORMAL;
    [NonSerialized] private bool m_started;
    [NonSerialized] private bool m_missingBodyLogged;
    [NonSerialized] private bool m_missingLeadLogged;

    public FlockLead? Lead => m_flockLead;
    public Vector3 LastKnownVelocity => m_lastKnownVelocity;
    public float PersonalSpaceWeighting => m_personalSpaceWeighting;

    public void RegisterFlockableAgent(IFlockableAgent agent) => m_flockableAgent = agent;

    public void SetCanMove(bool canMove) => m_canMove = canMove;

    public void SetFollowMode(FollowMode mode) => m_followMode = mode;

    /// <summary>Leaves the present leader's flock, if any, and joins <paramref name="lead"/>'s, if any.</summary>
    public void SetFlockLead(FlockLead? lead)
    {
        m_flockLead?.RemoveAgent(this);
        m_flockLead = lead;
        m_flockLead?.RegisterFlockAgent(this);
    }

    public void RemoveFlockLead() => SetFlockLead(null);

    /// <summary>The unlimited velocity the three pulls give this member; zero without a leader.</summary>
    public Vector3 CalculateFlockVelocity()
    {
        FlockLead? lead = m_flockLead;
        if (lead == null)
        {
            return Vector3.Zero;
        }
        Vector3 leadVelocity = lead.GetLeadVelocity();
        Vector3 push = lead.CumulativeRepulsiveForce(this);
        Vector3 pull = Vector3.Zero;
        float pushWeight = lead.RepulsionWeighting;
        if (m_followMode == FollowMode.NORMAL)
        {
            Vector3 toLeader = FlockLead.GroundOffset(Transform.Position, lead.GetLeadTransform().Position);
            float distance = toLeader.Length();
            float k = MathHelper.KeyInterpolate(distance, lead.MaxAttractionRange, lead.MaxAttractionRange, 0f, 1f);
            if (distance > 0f && float.IsFinite(k))
            {
                pull = toLeader / distance * k;
            }
        }
        else
        {
            pushWeight *= STANDING_REPULSION_SCALE;
        }
        return lead.AttractionWeighting * pull + lead.VelocityMatchWeighting * leadVelocity + pushWeight * m_personalSpaceWeighting * push;
    }

    protected override void Start()
    {
        // A flock placed in a stage joins its leader's list when it starts, so the list matches the authored links.
        if (m_flockLead != null && !m_flockLead.m_flockAgentPawns.Contains(this))
        {
            m_flockLead.RegisterFlockAgent(this);
        }
        m_flockableAgent ??= GetComponent<IFlockableAgent>();
    }

    protected override void Update()
    {
        if (!m_started)
        {
            m_started = true;
            m_personalSpaceWeighting = m_minPersonalSpaceWeighting + (m_maxPersonalSpaceWeighting - m_minPersonalSpaceWeighting) * GameRandom.Value;
        }
        if (m_flockableAgent == null)
        {
            if (!m_missingBodyLogged)
            {
                m_missingBodyLogged = true;
                DebugLog.LogWarning($"flock agent {GameObject.Name} has no body to steer; it stays where it is");
            }
            return;
        }
        Vector3 velocity = Vector3.Zero;
        if (m_flockLead == null)
        {
            if (!m_missingLeadLogged)
            {
                m_missingLeadLogged = true;
                DebugLog.LogWarning($"flock agent {GameObject.Name} has no leader; it stands still");
            }
        }
        else if (m_canMove)
        {
            velocity = MathHelper.LimitMagnitude(CalculateFlockVelocity(), m_flockLead.MaxVelocity);
            m_lastKnownVelocity = velocity;
        }
        m_flockableAgent.SetVelocity(velocity);
    }

    protected override void OnDestroy() => m_flockLead?.RemoveAgent(this);
}
