/*
 * Tracks which collider belongs to which physics body, and holds the lookups the rest of the scene
 * uses for shapes, ignored pairs and step listeners. Adding or removing a collider or rigidbody
 * mostly sets flags and queues work; Flush later applies it. Flush first runs Resolve on the
 * queued colliders, then RemoveBody on dead bodies, then rebuilds the shapes of dirty ones. That
 * order matters, because colliders must leave a dying body before it is removed. m_pending has to
 * be set with any queued change, since Flush returns at once without it.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    internal void AddCollider(Collider collider)
    {
        EnsureId(collider);
        collider.m_registered = true;
        m_colliders.Add(collider);
        MarkUnresolved(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        // Clearing the flag first makes the queued Resolve pick no target, which detaches the
        // collider from its body at the next flush.
        collider.m_registered = false;
        m_colliders.Remove(collider);
        MarkUnresolved(collider);
    }

    internal void MarkColliderChanged(Collider collider)
    {
        // A collider without a body has nothing to rebuild yet; Resolve marks the body dirty when
        // it assigns one.
        if (collider.m_body != null)
        {
            MarkBodyChanged(collider.m_body);
        }
        // RefreshTriggerList reads IsTrigger and m_body, so a change to the collider can alter its
        // result.
        m_triggersDirty = true;
    }

    internal void MarkBodyChanged(PhysicsBody body)
    {
        // This flag separates a general change from MarkMeshReshaped, which leaves it unset so
        // that kept triangles can be reused.
        body.NeedsFullRebuild = true;
        MarkBodyReshaped(body);
    }

    /// <summary>A mesh collider's triangles changed and nothing else: its body may keep the triangles that stayed.</summary>
    internal void MarkMeshReshaped(MeshCollider collider)
    {
        if (collider.m_body != null)
        {
            MarkBodyReshaped(collider.m_body);
        }
    }

    private void MarkBodyReshaped(PhysicsBody body)
    {
        body.ShapesDirty = true;
        // The same body may be queued twice; Flush skips entries that are dead or no longer
        // ShapesDirty.
        m_dirtyBodies.Add(body);
        m_pending = true;
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        var body = new PhysicsBody(this, rigidbody.Transform, rigidbody);
        rigidbody.ConfigureNewBody(body);
        m_bodies.Add(body);
        m_movers.Add(body);
        MarkBodyChanged(body);
        // Colliders below may now have this body as their nearest owner, so they are resolved
        // again and leave their static or ancestor body.
        foreach (Collider collider in rigidbody.GetComponentsInChildren<Collider>())
        {
            if (collider.m_registered)
            {
                MarkUnresolved(collider);
            }
        }
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.m_body;
        if (body == null)
        {
            return;
        }
        rigidbody.ForgetBody();
        // FindOwner passes over dead bodies, so these colliders move to a rigidbody higher up or
        // become static. Queuing them leaves body.Colliders unchanged during the loop.
        body.Dead = true;
        foreach (Collider collider in body.Colliders)
        {
            MarkUnresolved(collider);
        }
        m_pending = true;
    }

    internal void TeleportFromTransform(Rigidbody rigidbody)
    {
        Flush();
        rigidbody.m_body?.PullPose();
    }

    internal void AddListener(IPhysicsStepListener listener)
    {
        if (m_listeners.FindIndex(l => ReferenceEquals(l, listener)) < 0)
        {
            m_listeners.Add(listener);
        }
    }

    internal void RemoveListener(IPhysicsStepListener listener) => RemoveReference(m_listeners, listener);

    /// <summary>Engine objects compare equal to each other once destroyed, so lists of them are searched by reference.</summary>
    internal static void RemoveReference<T>(List<T> list, T item) where T : class
    {
        int index = list.FindIndex(x => ReferenceEquals(x, item));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    /// <summary>
    /// The smaller id goes first, so ids 7 and 3 give the key (3, 7) in either argument order.
    /// IsIgnored builds its key the same way.
    /// </summary>
    internal void IgnoreBodyPair(JRigidBody a, JRigidBody b, bool ignore)
    {
        (ulong, ulong) key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        if (ignore)
        {
            m_ignoredBodyPairs.Add(key);
        }
        else
        {
            m_ignoredBodyPairs.Remove(key);
        }
    }

    internal bool IsIgnored(Collider a, Collider b)
    {
        if (m_ignoredColliderPairs.Count > 0 && m_ignoredColliderPairs.Contains(new ColliderPair(a, b)))
        {
            return true;
        }
        if (m_ignoredBodyPairs.Count > 0 && a.m_body != null && b.m_body != null)
        {
            ulong ia = a.m_body.Body.RigidBodyId, ib = b.m_body.Body.RigidBodyId;
            return m_ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia));
        }
        return false;
    }

    internal void MapShape(RigidBodyShape shape, Collider collider)
    {
        m_shapeColliders[shape.ShapeId] = collider;
        m_fallOutGuard.GeometryChanged();
    }

    internal void UnmapShape(RigidBodyShape shape)
    {
        m_shapeColliders.Remove(shape.ShapeId);
        m_fallOutGuard.GeometryChanged();
    }

    /// <summary>Bodies put back in front of a mesh wall they had been pushed through.</summary>
    internal int TunnelCorrections => m_tunnelGuard.Corrections;

    /// <summary>Bodies put back after reaching an absurd speed or position (each is logged); soaks read it.</summary>
    public int BlowUpResets => m_blowUpGuard.Resets;

    /// <summary>How many times bodies that had left the world (fallen far past all static geometry) were taken out of the simulation; each is logged.</summary>
    public int FallOuts => m_fallOutGuard.TakeOuts;

    /// <summary>The fastest any body moved after a step since the scene started, in m/s; soaks read it.</summary>
    public float FastestBodySpeed => m_blowUpGuard.FastestSpeed;

    internal bool TryGetCollider(ulong shapeId, out Collider? collider) => m_shapeColliders.TryGetValue(shapeId, out collider);

    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider? collider)
    {
        if (proxy is RigidBodyShape shape)
        {
            return m_shapeColliders.TryGetValue(shape.ShapeId, out collider);
        }
        collider = null;
        return false;
    }

    private void EnsureId(Collider collider)
    {
        // Zero means no id yet, so the first collider gets 1 and keeps it when added again. The
        // trigger list is sorted by this id.
        if (collider.m_id == 0)
        {
            collider.m_id = ++m_nextColliderId;
        }
    }

    private void MarkUnresolved(Collider collider)
    {
        // Duplicates are harmless: a second Resolve finds the same target and returns early.
        m_unresolved.Add(collider);
        m_pending = true;
        m_triggersDirty = true;
    }

    /// <summary>Puts a collider on the body it now belongs to: the nearest live body among its parents, else static geometry of its own.</summary>
    private void Resolve(Collider collider)
    {
        PhysicsBody? old = collider.m_body;
        PhysicsBody? target = null;
        if (collider.m_registered && !collider.IsDestroyed)
        {
            target = FindOwner(collider);
            if (target == null)
            {
                // A live static body on the same transform is kept, so resolving an unchanged
                // static collider creates nothing and triggers no rebuild.
                target = old is { IsStatic: true, Dead: false } && ReferenceEquals(old.Transform, collider.Transform) ? old : CreateStaticBody(collider);
            }
        }
        if (ReferenceEquals(old, target))
        {
            return;
        }
        if (old != null)
        {
            RemoveReference(old.Colliders, collider);
            collider.m_shapes.Clear();
            // An emptied static body has no further use and is removed later in the same flush;
            // otherwise the old body is rebuilt without this collider.
            if (old.IsStatic && old.Colliders.Count == 0)
            {
                old.Dead = true;
            }
            else
            {
                MarkBodyChanged(old);
            }
        }
        collider.m_body = target;
        if (target != null)
        {
            if (target.Colliders.FindIndex(c => ReferenceEquals(c, collider)) < 0)
            {
                target.Colliders.Add(collider);
            }
            MarkBodyChanged(target);
        }
    }

    private static PhysicsBody? FindOwner(Collider collider)
    {
        // The search starts at the collider's own transform, so a rigidbody on the same object
        // wins over one on a parent.
        for (Transform? t = collider.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rigidbody = t.GameObject.GetComponent<Rigidbody>();
            if (rigidbody != null && rigidbody.m_body != null && !rigidbody.m_body.Dead)
            {
                return rigidbody.m_body;
            }
        }
        return null;
    }

    private PhysicsBody CreateStaticBody(Collider collider)
    {
        var body = new PhysicsBody(this, collider.Transform, null);
        m_bodies.Add(body);
        return body;
    }

    /// <summary>
    /// The index must be the body's place in m_bodies. Flush walks that list backwards, so RemoveAt
    /// does not shift entries still to be visited.
    /// </summary>
    private void RemoveBody(PhysicsBody body, int index)
    {
        // A body removed while still being kept awake must leave the count, or
        // CountDownDisturbedBodies would keep scanning for it.
        if (body.AwakeTimeLeft > 0f)
        {
            m_disturbedBodies--;
        }
        body.RemoveAllShapes();
        foreach (Collider collider in body.Colliders)
        {
            if (ReferenceEquals(collider.m_body, body))
            {
                collider.m_body = null;
            }
        }
        body.Colliders.Clear();
        World.Remove(body.Body);
        m_bodies.RemoveAt(index);
        // Not by Owner: a destroyed rigidbody compares equal to null.
        RemoveReference(m_movers, body);
    }
}
