using System.Numerics;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    /// <summary>The first collider along a ray, within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
    {
        CompleteDeferredMeshes();
        return m_raycast.First(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first; one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.USE_GLOBAL)
    {
        CompleteDeferredMeshes();
        return m_raycast.All(origin, direction, maxDistance, layerMask, HitsTriggers(triggers));
    }

    internal bool RaycastCollider(Collider collider, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        CompleteDeferredMeshes();
        return m_raycast.Against(collider, origin, direction, maxDistance, out hit);
    }

    /// <summary>Stops or restores contacts between two colliders (triggers included).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        var pair = new ColliderPair(a, b);
        if (ignore)
        {
            if (m_ignoredColliderPairs.Add(pair))
            {
                (a.m_ignoredWith ??= new()).Add(b);
                (b.m_ignoredWith ??= new()).Add(a);
            }
        }
        else if (m_ignoredColliderPairs.Remove(pair))
        {
            RemoveReference(a.m_ignoredWith!, b);
            RemoveReference(b.m_ignoredWith!, a);
        }
    }

    /// <summary>Pairs of colliders told to ignore each other; a destroyed collider takes its pairs with it.</summary>
    public int IgnoredColliderPairCount => m_ignoredColliderPairs.Count;

    /// <summary>Drops every ignore-pair of a collider that is going away, so neither the pairs nor the collider linger.</summary>
    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (collider.m_ignoredWith == null)
        {
            return;
        }
        foreach (Collider other in collider.m_ignoredWith)
        {
            m_ignoredColliderPairs.Remove(new ColliderPair(collider, other));
            if (other.m_ignoredWith != null)
            {
                RemoveReference(other.m_ignoredWith, collider);
            }
        }
        collider.m_ignoredWith = null;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => m_ignoredColliderPairs.Count > 0 && m_ignoredColliderPairs.Contains(new ColliderPair(a, b));

    /// <summary>Wireframes of every collider in the world for a debug overlay, appended to <paramref name="lines"/>.</summary>
    public void CollectColliderWireframes(List<DebugLine> lines, int layerMask = PhysicsLayers.ALL_LAYERS)
    {
        CompleteDeferredMeshes();
        ColliderWireframes.Collect(this, lines, layerMask);
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.COLLIDE || (q == QueryTriggerInteraction.USE_GLOBAL && QueriesHitTriggers);
}
