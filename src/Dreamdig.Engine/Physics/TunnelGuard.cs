using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Catches a dynamic body whose centre crossed a static mesh wall from its open side during a step:
/// the walls have no thickness, so a small body squeezed by a pile (or hit hard) can be found behind
/// one and, its contacts dropped as back-face contacts, fall away for good. Such a body is put back
/// where it was before the step and loses its speed into the wall.
/// </summary>
internal sealed class TunnelGuard
{
    private readonly PhysicsScene m_scene;
    private readonly DynamicTree.RayCastFilterPre m_pre;
    private readonly DynamicTree.RayCastFilterPost m_post;
    private readonly Dictionary<PhysicsBody, Vector3> m_before = new(ReferenceEqualityComparer.Instance);
    private int m_layer;

    public TunnelGuard(PhysicsScene scene)
    {
        m_scene = scene;
        m_pre = AcceptStaticMesh;
        m_post = static r => r.Normal != JVector.Zero;
    }

    /// <summary>How many bodies were put back since the scene started; tests read it.</summary>
    public int Corrections { get; private set; }

    public void BeforeStep(List<PhysicsBody> bodies)
    {
        m_before.Clear();
        foreach (PhysicsBody body in bodies)
        {
            if (IsGuarded(body))
            {
                m_before[body] = body.Body.Position.ToNumerics();
            }
        }
    }

    public void AfterStep()
    {
        foreach ((PhysicsBody body, Vector3 before) in m_before)
        {
            if (body.Dead || !body.Body.IsActive)
            {
                continue;
            }
            Vector3 after = body.Body.Position.ToNumerics();
            Vector3 moved = after - before;
            float distance = moved.Length();
            if (distance < 1e-6f || !float.IsFinite(distance))
            {
                continue;
            }
            Vector3 direction = moved / distance;
            m_layer = body.Owner!.GameObject.Layer;
            if (!m_scene.World.DynamicTree.RayCast(before.ToJitter(), direction.ToJitter(), distance, m_pre, m_post,
                    out IDynamicTreeProxy? _, out JVector normal, out float _))
            {
                continue;
            }
            Vector3 n = normal.ToNumerics();
            if (Vector3.Dot(n, direction) >= 0f)
            {
                continue;
            }
            body.Body.Position = before.ToJitter();
            Vector3 v = body.Body.Velocity.ToNumerics();
            float into = Vector3.Dot(v, n);
            if (into < 0f)
            {
                body.Body.Velocity = (v - into * n).ToJitter();
            }
            Corrections++;
        }
    }

    private static bool IsGuarded(PhysicsBody body)
        => body.Owner != null && !body.Dead && !body.Owner.IsKinematic && body.Body.IsActive;

    private bool AcceptStaticMesh(IDynamicTreeProxy proxy)
    {
        if (proxy is not TriangleShape || !m_scene.TryGetCollider(proxy, out Collider? collider))
        {
            return false;
        }
        return !collider!.IsTrigger && collider.m_body != null && collider.m_body.IsStatic
            && m_scene.LayerCollisions.Collides(m_layer, collider.GameObject.Layer);
    }
}
