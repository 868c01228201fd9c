using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Jitter2 has no trigger volumes: after each step every trigger's shapes are tested for overlap
/// against what the broad phase finds in their bounds, and the pair sets of two steps are diffed into
/// enter, stay and exit. A collider that leaves the world simply drops out of the next set, so
/// disabling, destroying or teleporting one inside a volume ends in an exit.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsScene m_scene;
    private readonly List<IDynamicTreeProxy> m_candidates = new();
    private HashSet<ColliderPair> m_current = new();
    private HashSet<ColliderPair> m_previous = new();

    public TriggerTracker(PhysicsScene scene)
    {
        m_scene = scene;
    }

    /// <summary>Pairs overlapping after the last step.</summary>
    public IReadOnlySet<ColliderPair> Current => m_current;

    public void Update(List<Collider> triggers)
    {
        (m_previous, m_current) = (m_current, m_previous);
        m_current.Clear();
        foreach (Collider trigger in triggers)
        {
            if (trigger.m_body == null)
            {
                continue;
            }
            foreach (RigidBodyShape shape in trigger.m_shapes)
            {
                CollectOverlaps(trigger, shape);
            }
        }
    }

    /// <summary>Exits first, so a body crossing from one volume into the next ends up inside the second.</summary>
    public void EmitEvents(List<PhysicsEvent> events)
    {
        foreach (ColliderPair pair in m_previous)
        {
            if (!m_current.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TRIGGER_EXIT, pair.A, pair.B, null, null));
            }
        }
        foreach (ColliderPair pair in m_current)
        {
            if (!m_previous.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TRIGGER_ENTER, pair.A, pair.B, null, null));
            }
        }
        foreach (ColliderPair pair in m_current)
        {
            events.Add(new PhysicsEvent(PhysicsEventKind.TRIGGER_STAY, pair.A, pair.B, null, null));
        }
    }

    public void Clear()
    {
        m_current.Clear();
        m_previous.Clear();
    }

    private void CollectOverlaps(Collider trigger, RigidBodyShape shape)
    {
        PhysicsBody triggerBody = trigger.m_body!;
        m_candidates.Clear();
        JBoundingBox box = shape.WorldBoundingBox;
        m_scene.World.DynamicTree.Query(m_candidates, box);
        foreach (IDynamicTreeProxy proxy in m_candidates)
        {
            if (proxy is not RigidBodyShape otherShape || ReferenceEquals(otherShape, shape) || !m_scene.TryGetCollider(otherShape, out Collider? other))
            {
                continue;
            }
            if (ReferenceEquals(other, trigger) || other!.m_body == null || ReferenceEquals(other.m_body, triggerBody))
            {
                continue;
            }
            // Two triggers meet once; the pair is found from either side.
            if (other.IsTrigger && other.m_id < trigger.m_id)
            {
                continue;
            }
            // As with contacts, something must move: static volumes do not report static geometry.
            if (triggerBody.IsStatic && other.m_body.IsStatic)
            {
                continue;
            }
            if (!m_scene.LayerCollisions.Collides(trigger.GameObject.Layer, other.GameObject.Layer) || m_scene.IsIgnored(trigger, other))
            {
                continue;
            }
            var pair = new ColliderPair(trigger, other);
            if (m_current.Contains(pair))
            {
                continue;
            }
            if (Overlaps(shape, otherShape))
            {
                m_current.Add(pair);
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        Jitter2.Dynamics.RigidBody ba = a.RigidBody!, bb = b.RigidBody!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }
}
