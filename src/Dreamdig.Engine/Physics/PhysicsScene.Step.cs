using System.Numerics;
using Jitter2;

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
        m_tunnelGuard.BeforeStep(m_bodies);
        World.Step(dt, false);
        m_tunnelGuard.AfterStep();
        m_blowUpGuard.AfterStep(m_bodies);
        PushSimulatedPoses(dt);
        for (int i = 0; i < m_listeners.Count; i++)
        {
            m_listeners[i].AfterPhysicsStep(dt);
        }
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

    /// <summary>Applies collider and body changes gathered since the last flush.</summary>
    internal void Flush()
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
            if (!body.Dead && body.ShapesDirty)
            {
                body.RebuildShapes();
            }
        }
        m_dirtyBodies.Clear();
        m_triggersDirty = true;
        m_pending = false;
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
