/*
 * Answers nearest-hit, all-hits and single-collider ray casts against the physics scene. First and
 * All start with Begin, which stores the unit direction, origin, mask and trigger rule in fields
 * that the filters read back while the tree is searched. That state and the m_all buffer are
 * shared, so one instance can serve only one of these casts at a time. Against skips the tree, the
 * mask and the trigger rule and tests one collider's shapes directly. Directions are normalised
 * first, so lambda is a world distance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Ray casts through Jitter2's tree with the layer mask and trigger rule applied before the exact test.
/// A ray that starts inside a shape does not report it. The filter delegates are made once and read
/// the query's settings from fields, so a cast allocates nothing but its result.
/// </summary>
internal sealed class RaycastQuery
{
    private readonly PhysicsScene m_scene;
    private readonly DynamicTree.RayCastFilterPre m_pre;
    private readonly DynamicTree.RayCastFilterPost m_postFirst;
    private readonly DynamicTree.RayCastFilterPost m_postAll;
    /// <summary>
    /// Nearest hit so far for each collider, keyed by reference because a collider may own several
    /// shapes. It is filled only during All and emptied afterwards, so it keeps no collider
    /// referenced between casts.
    /// </summary>
    private readonly Dictionary<Collider, RaycastHit> m_all = new(ReferenceEqualityComparer.Instance);
    private int m_mask;
    private bool m_triggers;
    private Vector3 m_origin;
    private Vector3 m_direction;

    public RaycastQuery(PhysicsScene scene)
    {
        m_scene = scene;
        m_pre = Accept;
        m_postFirst = KeepOutsideHit;
        m_postAll = CollectHit;
    }

    public bool First(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(origin, direction, layerMask, hitTriggers))
        {
            return false;
        }
        // Infinity and NaN both become float.MaxValue, so the tree gets a finite limit.
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!m_scene.World.DynamicTree.RayCast(origin.ToJitter(), m_direction.ToJitter(), max, m_pre, m_postFirst, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            return false;
        }
        if (proxy == null || !m_scene.TryGetCollider(proxy, out Collider? collider))
        {
            return false;
        }
        hit = new RaycastHit(collider!, origin + m_direction * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public RaycastHit[] All(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!Begin(origin, direction, layerMask, hitTriggers))
        {
            return Array.Empty<RaycastHit>();
        }
        m_all.Clear();
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        // The post filter records every hit and rejects it, so the search visits everything along the ray.
        m_scene.World.DynamicTree.RayCast(origin.ToJitter(), m_direction.ToJitter(), max, m_pre, m_postAll, out _, out _, out _);
        RaycastHit[] hits = m_all.Values.ToArray();
        // The dictionary promises no order, so hits are sorted nearest first; equal distances may
        // come out in either order.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        m_all.Clear();
        return hits;
    }

    public bool Against(Collider collider, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || collider.m_body == null)
        {
            return false;
        }
        Vector3 dir = direction / length;
        // Shrinks to each accepted hit, so later shapes must be at least as near; the limit itself
        // still counts as a hit.
        float best = maxDistance;
        bool found = false;
        foreach (RigidBodyShape shape in collider.m_shapes)
        {
            Jitter2.Dynamics.RigidBody body = shape.RigidBody!;
            Quaternion rotation = body.Orientation.ToNumerics();
            // The conjugate inverts a unit quaternion. The ray is taken into the body's frame, and
            // since rotation keeps lengths, lambda needs no conversion back; only the normal is
            // rotated to world axes.
            Quaternion inverse = Quaternion.Conjugate(rotation);
            JVector localOrigin = Vector3.Transform(origin - body.Position.ToNumerics(), inverse).ToJitter();
            JVector localDirection = Vector3.Transform(dir, inverse).ToJitter();
            if (shape.LocalRayCast(localOrigin, localDirection, out JVector normal, out float lambda) && lambda > 0f && lambda <= best)
            {
                best = lambda;
                hit = new RaycastHit(collider, origin + dir * lambda, Vector3.Transform(normal.ToNumerics(), rotation), lambda);
                found = true;
            }
        }
        return found;
    }

    private bool Begin(Vector3 origin, Vector3 direction, int layerMask, bool hitTriggers)
    {
        float length = direction.Length();
        // A NaN or overflowing direction fails the finite test on its length. On false the fields
        // keep their old values, so callers must not cast.
        if (length < 1e-12f || !PhysicsConvert.IsFinite(origin) || !float.IsFinite(length))
        {
            return false;
        }
        m_origin = origin;
        m_direction = direction / length;
        m_mask = layerMask;
        m_triggers = hitTriggers;
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (!m_scene.TryGetCollider(proxy, out Collider? collider))
        {
            return false;
        }
        if (collider!.IsTrigger && !m_triggers)
        {
            return false;
        }
        // The layer number selects one bit: layer 3 gives 8, so mask 8 accepts it and mask 7
        // rejects it.
        return (m_mask & (1 << collider.GameObject.Layer)) != 0;
    }

    /// <summary>
    /// A zero normal marks a ray that starts inside the shape; rejecting it lets the search go on
    /// to shapes further along.
    /// </summary>
    private static bool KeepOutsideHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (result.Normal == JVector.Zero || result.Entity == null || !m_scene.TryGetCollider(result.Entity, out Collider? collider))
        {
            return false;
        }
        // Shapes may be reported in any order, so only a nearer hit replaces the stored one: 5,
        // then 3, then 4 keeps 3.
        if (!m_all.TryGetValue(collider!, out RaycastHit existing) || result.Lambda < existing.Distance)
        {
            m_all[collider!] = new RaycastHit(collider!, m_origin + m_direction * result.Lambda, result.Normal.ToNumerics(), result.Lambda);
        }
        return false;
    }
}
