using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The leader of a flock: keeps its members in the order they joined and the tuning they steer by. Distances
/// between members are taken on the ground (x and z); height does not keep two members apart.
/// </summary>
public sealed class FlockLead : Component
{
    public delegate bool CanAgentDoSomething(FlockAgent agent);

    /// <summary>Members farther apart than this many repulsive ranges do not push each other.</summary>
    public const float REPULSION_REACH = 10f;

    private const float MIN_DIRECTION_LENGTH = 0.00001f;

    [SerializeField] internal float m_repulsiveRange = 1.5f;
    [SerializeField] internal float m_minAttractionRange = 2f;
    [SerializeField] internal float m_maxAttractionRange = 8f;
    [SerializeField] internal float m_repulsionWeighting = 2f;
    [SerializeField] internal float m_velocityMatchWeighting = 0.5f;
    [SerializeField] internal float m_attractionWeighting = 46.8f;
    [SerializeField] internal float m_maxVelocity = 10f;
    [NonSerialized] internal readonly List<FlockAgent> m_flockAgentPawns = new();
    [NonSerialized] internal IFlockLead? m_flockLead;
    [NonSerialized] private bool m_missingLeadLogged;

    public float RepulsiveRange => m_repulsiveRange;
    public float MinAttractionRange => m_minAttractionRange;
    public float MaxAttractionRange => m_maxAttractionRange;
    public float RepulsionWeighting => m_repulsionWeighting;
    public float VelocityMatchWeighting => m_velocityMatchWeighting;
    public float AttractionWeighting => m_attractionWeighting;
    public float MaxVelocity => m_maxVelocity;

    public void RegisterFlockable(IFlockLead lead) => m_flockLead = lead;

    public int RegisterFlockAgent(FlockAgent agent)
    {
        m_flockAgentPawns.Add(agent);
        return m_flockAgentPawns.Count;
    }

    public void RemoveAgent(FlockAgent agent) => m_flockAgentPawns.Remove(agent);

    public void ClearAgentList() => m_flockAgentPawns.Clear();

    public int SizeOfFlock() => m_flockAgentPawns.Count;

    public float RepulsiveForce(float distance) => m_repulsiveRange / distance;

    /// <summary>The sum of the pushes of every near member on <paramref name="agent"/>, each inversely to its distance.</summary>
    public Vector3 CumulativeRepulsiveForce(FlockAgent agent)
    {
        Vector3 push = Vector3.Zero;
        float reach = REPULSION_REACH * m_repulsiveRange;
        Vector3 from = agent.Transform.Position;
        foreach (FlockAgent other in m_flockAgentPawns)
        {
            if (other == agent)
            {
                continue;
            }
            Vector3 offset = GroundOffset(from, other.Transform.Position);
            float squared = offset.LengthSquared();
            if (squared >= reach * reach)
            {
                continue;
            }
            float distance = MathF.Sqrt(squared);
            // Two members on one spot have no direction to part in; an infinite strength times a zero
            // direction would poison the velocity with NaN.
            if (distance <= MIN_DIRECTION_LENGTH)
            {
                continue;
            }
            push -= offset / distance * RepulsiveForce(distance);
        }
        return push;
    }

    /// <summary>The other member nearest <paramref name="agent"/> on the ground (the first of equals), or null when it is alone.</summary>
    public FlockAgent? GetClosestAgent(FlockAgent agent)
    {
        FlockAgent? closest = null;
        float best = float.MaxValue;
        Vector3 from = agent.Transform.Position;
        foreach (FlockAgent other in m_flockAgentPawns)
        {
            if (other == agent)
            {
                continue;
            }
            float squared = GroundOffset(from, other.Transform.Position).LengthSquared();
            if (closest == null || squared < best)
            {
                closest = other;
                best = squared;
            }
        }
        return closest;
    }

    /// <summary>
    /// The nearest other member that <paramref name="canDo"/> accepts and whose squared ground distance is below
    /// <paramref name="squaredRadius"/>, or null.
    /// </summary>
    public FlockAgent? GetClosestAgentThatCanDoSomething(FlockAgent agent, CanAgentDoSomething canDo, float squaredRadius)
    {
        FlockAgent? closest = null;
        float bound = squaredRadius;
        Vector3 from = agent.Transform.Position;
        foreach (FlockAgent other in m_flockAgentPawns)
        {
            if (other == agent || !canDo(other))
            {
                continue;
            }
            float squared = GroundOffset(from, other.Transform.Position).LengthSquared();
            if (squared < bound)
            {
                closest = other;
                bound = squared;
            }
        }
        return closest;
    }

    /// <summary>The mean of this object's position and every member's, in full 3D.</summary>
    public Vector3 GetCentrePosition()
    {
        Vector3 sum = Transform.Position;
        foreach (FlockAgent agent in m_flockAgentPawns)
        {
            sum += agent.Transform.Position;
        }
        return sum / (m_flockAgentPawns.Count + 1);
    }

    /// <summary>The leader body's velocity; zero (said once in the log) while no body leads.</summary>
    public Vector3 GetLeadVelocity()
    {
        if (m_flockLead == null)
        {
            LogMissingLead();
            return Vector3.Zero;
        }
        return m_flockLead.GetVelocity();
    }

    /// <summary>The leader body's transform; this object's own (said once in the log) while no body leads.</summary>
    public Transform GetLeadTransform()
    {
        if (m_flockLead == null)
        {
            LogMissingLead();
            return Transform;
        }
        return m_flockLead.GetTransform();
    }

    internal static Vector3 GroundOffset(Vector3 from, Vector3 to) => new(to.X - from.X, 0f, to.Z - from.Z);

    private void LogMissingLead()
    {
        if (m_missingLeadLogged)
        {
            return;
        }
        m_missingLeadLogged = true;
        DebugLog.LogWarning($"flock lead {GameObject.Name} has no leader body; its flock steers towards the lead object itself");
    }
}
