using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dreamdig.Engine.Physics;

public sealed partial class PhysicsScene
{
    /// <summary>How near (world units) a body's shapes must come to changed static geometry to be disturbed by the change.</summary>
    internal const float DISTURB_MARGIN = 0.05f;

    /// <summary>How long (seconds) a body whose ground changed is kept awake: two steps of gravity take a body past Jitter's sleep speed.</summary>
    internal const float DISTURBED_AWAKE_TIME = 0.5f;

    /// <summary>
    /// Disturbs every dynamic body whose shapes come within <see cref="DISTURB_MARGIN"/> of one of <paramref name="changed"/>
    /// (static shapes about to leave the world, or just added to it), asleep or awake. Jitter wakes only the bodies it
    /// holds a contact for; a body asleep with no contact on the ground under it would stay asleep in the air for good.
    /// </summary>
    internal void DisturbBodiesNear(List<RigidBodyShape> changed)
    {
        if (changed.Count == 0)
        {
            return;
        }
        JBoundingBox all = changed[0].WorldBoundingBox;
        for (int i = 1; i < changed.Count; i++)
        {
            all = JBoundingBox.CreateMerged(all, changed[i].WorldBoundingBox);
        }
        foreach (PhysicsBody body in m_movers)
        {
            if (body.Owner == null || body.Dead || body.Body.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            JBoundingBox reach = body.ShapesBox(DISTURB_MARGIN);
            if (JBoundingBox.Disjoint(reach, all))
            {
                continue;
            }
            for (int i = 0; i < changed.Count; i++)
            {
                if (!JBoundingBox.Disjoint(reach, changed[i].WorldBoundingBox))
                {
                    body.Disturb();
                    break;
                }
            }
        }
    }

    /// <summary>After a step: disturbed bodies put to sleep are woken again; those whose time is up may sleep as usual.</summary>
    private void CountDownDisturbedBodies(float dt)
    {
        if (m_disturbedBodies == 0)
        {
            return;
        }
        foreach (PhysicsBody body in m_movers)
        {
            if (body.AwakeTimeLeft > 0f && body.CountDownAwakeTime(dt))
            {
                m_disturbedBodies--;
            }
        }
    }

    /// <summary>How many bodies are being kept awake after a disturbance (so the step skips the count-down when none is).</summary>
    private int m_disturbedBodies;

    internal void OnBodyDisturbed() => m_disturbedBodies++;
}
