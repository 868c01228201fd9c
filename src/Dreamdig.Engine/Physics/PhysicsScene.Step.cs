using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    /// <summary>One physics step: sync, forces, Jitter2, write-back, overlap and contact bookkeeping.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        Flush();
        PullMovedTransforms();
        Flush();
        for (int i = 0; i < m_listeners.Count; i++)
        {
            m_listeners[i].BeforePhysicsStep(dt);
        }
        Flush();
        m_lockedFriction.Clear();
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Owner != null)
            {
                PrepareBody(body, body.Owner, dt);
            }
        }
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Owner != null)
            {
                body.VelocityBeforeStep = body.Body.Velocity.ToNumerics();
                body.AngularVelocityBeforeStep = body.Body.AngularVelocity.ToNumerics();
            }
        }
        RebuildDeferredMeshesNearBodies(dt);
        m_tunnelGuard.BeforeStep(m_bodies);
        m_fallOutGuard.BeforeStep();
        World.Step(dt, false);
        CountDownDisturbedBodies(dt);
        m_tunnelGuard.AfterStep();
        m_blowUpGuard.AfterStep(m_bodies, m_runtime.Time.FrameCount);
        PushSimulatedPoses(dt);
        m_fallOutGuard.AfterStep(m_bodies, m_runtime.Time.FrameCount);
        if (m_triggersDirty)
        {
            RefreshTriggerList();
        }
        m_triggerTracker.Update(m_triggers);
        m_triggerTracker.EmitEvents(m_events);
        m_contactTracker.Update(m_bodies, m_events);
    }

    /// <summary>Delivers the trigger and contact callbacks gathered by the last steps.</summary>
    internal void DispatchEvents()
    {
        if (m_events.Count == 0)
        {
            return;
        }
        m_dispatcher.Dispatch(m_events);
        m_events.Clear();
    }

    /// <summary>
    /// Applies collider and body changes gathered since the last flush, except that static meshes whose triangles alone
    /// changed are left waiting (see <see cref="RebuildDeferredMeshesNearBodies"/>): a slab dug far from every body
    /// rebuilds its colliders once, when something comes near or something looks at them, not after every cut.
    /// </summary>
    internal void Flush() => Flush(deferFarMeshes: true);

    private void Flush(bool deferFarMeshes)
    {
        if (!m_pending)
        {
            return;
        }
        for (int i = 0; i < m_unresolved.Count; i++)
        {
            Resolve(m_unresolved[i]);
        }
        m_unresolved.Clear();

        for (int i = m_bodies.Count - 1; i >= 0; i--)
        {
            PhysicsBody body = m_bodies[i];
            if (body.Dead)
            {
                RemoveBody(body, i);
            }
        }
        foreach (PhysicsBody body in m_dirtyBodies)
        {
            if (body.Dead || !body.ShapesDirty)
            {
                continue;
            }
            if (deferFarMeshes && body.CanRebuildMeshInPlace)
            {
                if (!body.MeshRebuildDeferred)
                {
                    body.MeshRebuildDeferred = true;
                    m_deferredMeshes.Add(body);
                }
                body.DeferredRegion = body.MeshRegion();
                continue;
            }
            body.RebuildShapes();
        }
        m_dirtyBodies.Clear();
        m_triggersDirty = true;
        m_pending = false;
    }

    /// <summary>
    /// Before a step, every waiting mesh that a moving body could reach in it (its shapes' box grown by how far it can
    /// travel and turn, plus a margin) or that overlaps a trigger gets its triangles now; the rest keep waiting, unseen
    /// by anything in this step, which so meets the same geometry it would have met had they been rebuilt at once.
    /// </summary>
    private void RebuildDeferredMeshesNearBodies(float dt)
    {
        if (m_deferredMeshes.Count == 0)
        {
            return;
        }
        m_reaches.Clear();
        foreach (PhysicsBody body in m_movers)
        {
            if (body.Owner != null && !body.Dead)
            {
                m_reaches.Add(body.Reach(dt));
            }
        }
        if (m_triggersDirty)
        {
            RefreshTriggerList();
        }
        foreach (Collider trigger in m_triggers)
        {
            foreach (RigidBodyShape shape in trigger.m_shapes)
            {
                m_reaches.Add(shape.WorldBoundingBox);
            }
        }
        int waiting = 0;
        for (int i = 0; i < m_deferredMeshes.Count; i++)
        {
            PhysicsBody mesh = m_deferredMeshes[i];
            if (mesh.Dead || !mesh.MeshRebuildDeferred)
            {
                continue;
            }
            if (AnyReaches(mesh.DeferredRegion))
            {
                mesh.RebuildShapes();
                continue;
            }
            m_deferredMeshes[waiting++] = mesh;
        }
        m_deferredMeshes.RemoveRange(waiting, m_deferredMeshes.Count - waiting);
    }

    private bool AnyReaches(in JBoundingBox region)
    {
        for (int i = 0; i < m_reaches.Count; i++)
        {
            if (!JBoundingBox.Disjoint(m_reaches[i], region))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives every waiting mesh its triangles: before anything reads the geometry itself (queries, counts, drawing).</summary>
    internal void CompleteDeferredMeshes()
    {
        Flush(deferFarMeshes: false);
        for (int i = 0; i < m_deferredMeshes.Count; i++)
        {
            PhysicsBody mesh = m_deferredMeshes[i];
            if (!mesh.Dead && mesh.MeshRebuildDeferred)
            {
                mesh.RebuildShapes();
            }
        }
        m_deferredMeshes.Clear();
    }

    /// <summary>Gives one collider's body its waiting triangles, if it has any waiting: before its own geometry is read.</summary>
    internal void CompleteDeferredMesh(Collider collider)
    {
        Flush();
        PhysicsBody? body = collider.m_body;
        if (body != null && !body.Dead && body.MeshRebuildDeferred)
        {
            body.RebuildShapes();
        }
    }

    private void RefreshTriggerList()
    {
        m_triggersDirty = false;
        m_triggers.Clear();
        foreach (Collider collider in m_colliders)
        {
            if (collider.IsTrigger && collider.m_body != null)
            {
                m_triggers.Add(collider);
            }
        }
        m_triggers.Sort(static (a, b) => a.m_id.CompareTo(b.m_id));
    }

    /// <summary>Transforms written since the last step teleport their bodies; child colliders that moved rebuild their body.</summary>
    private void PullMovedTransforms()
    {
        foreach (PhysicsBody body in m_bodies)
        {
            if (body.Dead)
            {
                continue;
            }
            bool moved = body.SyncedVersion != body.Transform.Version;
            bool reshape = false;
            foreach (Collider collider in body.Colliders)
            {
                if ((moved || body.HasChildColliders) && body.ColliderMoved(collider))
                {
                    reshape = true;
                }
            }
            if (reshape)
            {
                MarkBodyChanged(body);
            }
            if (moved && !SweepKinematicBody(body))
            {
                body.PullPose();
                if (body.IsStatic)
                {
                    m_fallOutGuard.GeometryChanged();
                }
            }
        }
    }

    /// <summary>
    /// A kinematic body whose transform was written (an animated door, a pattern-moved platform) sweeps to
    /// its new pose during the step, as a move-position would, so it pushes what it meets instead of jumping
    /// into it. A jump too long for one step is a teleport.
    /// </summary>
    private static bool SweepKinematicBody(PhysicsBody body)
    {
        Rigidbody? rb = body.Owner;
        if (rb == null || !rb.IsKinematic || rb.m_movePosition.HasValue || rb.m_moveRotation.HasValue)
        {
            return false;
        }
        Vector3 position = body.Transform.Position;
        Quaternion rotation = body.Transform.Rotation;
        if (Vector3.Distance(position, body.WorldPosition) > KINEMATIC_SWEEP_DISTANCE
            || Quat.Angle(rotation, body.WorldRotation) > KINEMATIC_SWEEP_ANGLE)
        {
            return false;
        }
        rb.m_movePosition = position;
        rb.m_moveRotation = rotation;
        return true;
    }
}
