/*
 * Watches the physics world from inside to show that static geometry is not paired with other
 * static geometry, does not stay active and still supports moving boxes. The first test wraps the
 * world's broad-phase filter in RecordingFilter, which notes the pairs it is asked about; the last
 * reads the world's active body count. Floors and walls come from SlabFixture, and a dynamic box
 * serves as the one body that should be at work.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Dreamdig.Engine.Tests.Physics;

/// <summary>Static geometry costs the simulation nothing by itself: no pairs with other static geometry, asleep from its first step.</summary>
public sealed class StaticGeometryTests : PhysicsTestBase
{
    /// <summary>Passes every question on to the scene's own filter and remembers the bodies it was asked about.</summary>
    private sealed class RecordingFilter : IBroadPhaseFilter
    {
        private readonly IBroadPhaseFilter m_inner;

        public RecordingFilter(IBroadPhaseFilter inner)
        {
            m_inner = inner;
        }

        public List<(RigidBody, RigidBody)> Asked { get; } = new();

        /// <summary>
        /// Notes a pair only when both proxies are body shapes, and returns the inner answer
        /// unchanged, so recording does not alter what collides.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b)
            {
                Asked.Add((a.RigidBody, b.RigidBody));
            }
            return m_inner.Filter(proxyA, proxyB);
        }
    }

    [Fact]
    public void Touching_static_blocks_are_never_paired_while_a_box_resting_on_them_is()
    {
        // Installed before the geometry is built, so that questions about the new blocks are not
        // missed. The world must already have a filter to wrap.
        var recorder = new RecordingFilter(Physics.World.BroadPhaseFilter!);
        Physics.World.BroadPhaseFilter = recorder;
        // Six floor pieces whose ends touch, like the blocks of a slab, inside their walls.
        for (int i = 0; i < 6; i++)
        {
            SlabFixture.MeshFloor(i, i + 1, 1f, cells: 4);
        }
        SlabFixture.Walls(0f, 6f, 1f, 3f);
        Rigidbody box = DynamicBox(new Vector3(2.5f, 0.6f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));

        Steps(60);

        Assert.DoesNotContain(recorder.Asked, pair => pair.Item1.MotionType == MotionType.Static && pair.Item2.MotionType == MotionType.Static);
        // A Jitter body carries its engine-side body in Tag, which is how the box is recognised.
        // This also proves that the recorder was consulted, without which the check above would
        // pass on an empty list.
        Assert.Contains(recorder.Asked, pair => pair.Item1.Tag == box.m_body || pair.Item2.Tag == box.m_body);
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_box_still_lands_on_static_geometry_built_after_it_started_falling()
    {
        Rigidbody box = DynamicBox(new Vector3(0.5f, 2f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // After 10 steps the box has fallen only about 0.15 from y = 2, so the floor still appears
        // beneath it.
        Steps(10);
        SlabFixture.MeshFloor(-2f, 3f, 1f);
        SlabFixture.Walls(-2f, 3f, 1f, 3f);

        Steps(90);

        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Static_geometry_sleeps_from_its_first_step_and_again_after_a_rebuild()
    {
        var floors = new List<MeshCollider>();
        for (int i = 0; i < 4; i++)
        {
            floors.Add(SlabFixture.MeshFloor(i, i + 1, 1f, cells: 4));
        }
        SlabFixture.Walls(0f, 4f, 1f, 3f);
        DynamicBox(new Vector3(2.5f, 2f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));

        Steps(2);
        // The box is still in the air after two steps, so it is the one active body.
        Assert.Equal(1, Physics.World.RigidBodies.ActiveCount);

        // Swaps in a finer mesh over the same span. The floor that supplied it stays in the scene,
        // so both a rebuilt and a newly added collider must go to sleep.
        floors[1].SharedMesh = SlabFixture.MeshFloor(1f, 2f, 1f, cells: 8).SharedMesh;
        Steps(2);
        Assert.Equal(1, Physics.World.RigidBodies.ActiveCount);
    }
}
