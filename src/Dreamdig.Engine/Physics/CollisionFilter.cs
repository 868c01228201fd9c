using Jitter2.Collision;

namespace Dreamdig.Engine.Physics;

/// <summary>Decides per shape pair whether Jitter2 makes contacts: never for triggers, then the layer table and ignore lists.</summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly PhysicsScene m_scene;

    public CollisionFilter(PhysicsScene scene)
    {
        m_scene = scene;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!m_scene.TryGetCollider(proxyA, out Collider? a) || !m_scene.TryGetCollider(proxyB, out Collider? b))
        {
            return true;
        }
        if (a!.IsTrigger || b!.IsTrigger)
        {
            return false;
        }
        if (!m_scene.LayerCollisions.Collides(a.GameObject.Layer, b.GameObject.Layer))
        {
            return false;
        }
        return !m_scene.IsIgnored(a, b);
    }
}
