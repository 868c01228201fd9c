using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// Takes out of the simulation the bodies that have left the world. A body that fell off the slab's edge (or got out
/// past a wall) has nothing left to land on: it would fall for ever, until <see cref="BlowUpGuard"/> met it at its speed
/// limit some two thousand units down, put it back and met it again (a ragdoll, held by its joints, on every step).
/// Once a body and every body joined to it are <see cref="MARGIN"/> below or beside all static geometry, their island
/// is put to sleep, logged once, and kept asleep. A body its game moves back into the world is let go.
/// Above the geometry is never "out": what was thrown up comes back down.
/// </summary>
internal sealed class FallOutGuard
{
    /// <summary>
    /// Units below or beside the box of all static geometry. Far past the game's own rules for a lost item (a couple of
    /// units, a second) and out of any view, yet reached in a few seconds of fall, long before the speed limit.
    /// </summary>
    public const float MARGIN = 100f;

    private const int LOGGED = 20;

    private readonly PhysicsScene m_scene;
    /// <summary>In the order they were taken out, so keeping them asleep touches Jitter's islands in the same order every run.</summary>
    private readonly List<PhysicsBody> m_out = new();
    private JBoundingBox m_world;
    private bool m_hasGeometry;
    private bool m_stale = true;

    public FallOutGuard(PhysicsScene scene) => m_scene = scene;

    /// <summary>How many times a group of bodies was taken out since the scene started (each is logged).</summary>
    public int TakeOuts { get; private set; }

    /// <summary>Bodies kept out of the simulation now.</summary>
    public int OutCount => m_out.Count;

    /// <summary>Static shapes were added, removed or moved: the world's box is made again when next it decides anything.</summary>
    public void GeometryChanged() => m_stale = true;

    /// <summary>Before the step: bodies taken out stay asleep whatever woke them, unless they were moved back into the world.</summary>
    public void BeforeStep()
    {
        for (int i = m_out.Count - 1; i >= 0; i--)
        {
            PhysicsBody body = m_out[i];
            if (body.Dead || body.Owner == null || body.Owner.IsKinematic)
            {
                m_out.RemoveAt(i);
                continue;
            }
            Island island = body.Body.Island;
            if (AnyInside(island))
            {
                m_out.RemoveAt(i);
                body.Body.SetActivationState(true);
                continue;
            }
            m_scene.World.ForceSleepIsland(island);
        }
    }

    /// <summary>After the step and its write-back: a moving body out of the world, and all joined to it, are put to sleep.</summary>
    public void AfterStep(List<PhysicsBody> bodies, int frame)
    {
        foreach (PhysicsBody body in bodies)
        {
            if (body.Owner == null || body.Dead || body.Owner.IsKinematic || !body.Body.IsActive || !IsOut(body.Body.Position))
            {
                continue;
            }
            if (!m_out.Contains(body))
            {
                TakeOut(body, frame);
            }
        }
    }

    private void TakeOut(PhysicsBody body, int frame)
    {
        Island island = body.Body.Island;
        int joined = 0;
        foreach (JRigidBody other in island.Bodies)
        {
            if (other.MotionType == MotionType.Static)
            {
                continue;
            }
            // Held by something still in the world (a rope from a ledge, a kinematic lift): not falling free.
            if (other.Tag is not PhysicsBody { Owner: not null, Dead: false } || !IsOut(other.Position))
            {
                return;
            }
            joined++;
        }
        m_scene.World.ForceSleepIsland(island);
        foreach (JRigidBody other in island.Bodies)
        {
            if (other.Tag is PhysicsBody { Owner: not null } member && !m_out.Contains(member))
            {
                m_out.Add(member);
            }
        }
        TakeOuts++;
        if (TakeOuts <= LOGGED)
        {
            GameObject owner = body.Owner!.GameObject;
            JVector p = body.Body.Position;
            string group = joined switch { <= 1 => "", 2 => " with the body joined to it", _ => $" with the {joined - 1} bodies joined to it" };
            DebugLog.LogWarning($"physics: '{owner.HierarchyPath}' of scene '{owner.Scene?.Name}' left the world at ({p.X:G4}, {p.Y:G4}, {p.Z:G4}) on frame {frame}"
                + $", {MARGIN:G} units past all static geometry; taken out of the simulation{group}"
                + (TakeOuts == LOGGED ? " (further ones are counted, not logged)" : ""));
        }
    }

    private bool AnyInside(Island island)
    {
        foreach (JRigidBody other in island.Bodies)
        {
            if (other.MotionType != MotionType.Static && !IsOut(other.Position))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Below or beside the world's box by more than the margin. The box is made again only when a body seems out of
    /// the one last made and the geometry changed since: digging, which only takes sand away, costs nothing here.
    /// </summary>
    private bool IsOut(in JVector position)
    {
        if (!m_stale && !m_hasGeometry)
        {
            return false;
        }
        if (m_hasGeometry && !Beyond(m_world, position))
        {
            return false;
        }
        if (m_stale)
        {
            MeasureWorld();
            return m_hasGeometry && Beyond(m_world, position);
        }
        return true;
    }

    private static bool Beyond(in JBoundingBox world, in JVector p)
        => p.Y < world.Min.Y - MARGIN
            || p.X < world.Min.X - MARGIN || p.X > world.Max.X + MARGIN
            || p.Z < world.Min.Z - MARGIN || p.Z > world.Max.Z + MARGIN;

    private void MeasureWorld()
    {
        m_stale = false;
        m_hasGeometry = false;
        foreach (PhysicsBody body in m_scene.Bodies)
        {
            if (body.Owner != null || body.Dead || body.Body.Shapes.Count == 0)
            {
                continue;
            }
            JBoundingBox box = body.ShapesBox(0f);
            m_world = m_hasGeometry ? JBoundingBox.CreateMerged(m_world, box) : box;
            m_hasGeometry = true;
        }
    }
}
