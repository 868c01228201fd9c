/*
 * Puts a ball to sleep on a mesh floor or a kinematic platform, takes the support away and checks
 * that the ball drops. Mesh edits go through DigHole or Lower and reach physics by
 * MeshCollider.Rebuild, so an edit comes first and the rebuild after it. AssertFalls then runs the
 * remaining frames and compares heights. A further test digs shortly before the ball would sleep,
 * and learns that moment from a rehearsal in a second runtime. Objects land in whichever runtime
 * is current, so the rehearsal has to hand that role back.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.Tests.Physics;

namespace Dreamdig.Engine.Tests.Regression;

/// <summary>
/// A body asleep on ground that goes away (sand dug from under it, a collider removed, a platform moved) must
/// wake and fall, never stay asleep in the air: a ball once hovered over its dug tunnel and the stage never ended.
/// </summary>
public sealed class SleepingBodyLeftOverRemovedGroundTests : PhysicsTestBase
{
    /// <summary>
    /// Serves as both the floor's length and its cell count, so cells are one unit wide and a ball
    /// at x = 5.5 stands over cell 5, inside the hole dug from 4 to 7.
    /// </summary>
    private const int CELLS = 10;
    private const float RADIUS = 0.3f;

    /// <summary>Takes the floor's cells from <paramref name="fromCell"/> up to <paramref name="toCell"/> out of the mesh.</summary>
    private static void DigHole(Mesh mesh, int fromCell, int toCell)
    {
        int[] triangles = mesh.Triangles;
        var kept = new List<int>();
        // A cell is six consecutive indices, two triangles. Cells are numbered by their place in
        // the current list, so an earlier dig shifts the numbers of the cells after it. With ten
        // cells, digging 4 to 7 keeps 0 to 3 and 7 to 9, that is 42 of 60 indices.
        for (int cell = 0; cell < triangles.Length / 6; cell++)
        {
            if (cell < fromCell || cell >= toCell)
            {
                kept.AddRange(triangles.AsSpan(6 * cell, 6).ToArray());
            }
        }
        mesh.Triangles = kept.ToArray();
    }

    /// <summary>
    /// Shifts the vertices down and leaves the triangles alone, so the surface stays whole but out
    /// of the ball's reach. The array is assigned back so that the mesh takes the new heights.
    /// </summary>
    private static void Lower(Mesh mesh, float depth)
    {
        Vector3[] vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y -= depth;
        }
        mesh.Vertices = vertices;
    }

    /// <summary>
    /// Needs a drop of more than one unit, so a small settling movement cannot pass for a fall.
    /// With zero frames it only checks the height already reached.
    /// </summary>
    private void AssertFalls(Rigidbody ball, float from, int frames, string what)
    {
        Host.RunFrames(frames);
        float y = ball.Transform.Position.Y;
        Assert.True(y < from - 1f, $"{what}: the ball stays at {y} (it rested at {from}); asleep: {ball.IsSleeping}");
    }

    [Theory]
    [InlineData("hole", 60)]
    [InlineData("hole", 20)]
    [InlineData("hole", 240)]
    [InlineData("floor lowered", 60)]
    [InlineData("far change first, then the hole", 240)]
    [InlineData("hole, then a ray cast before the step", 60)]
    [InlineData("every triangle gone", 60)]
    [InlineData("collider destroyed", 60)]
    [InlineData("asleep with no contact on the floor", 60)]
    public void A_sleeping_ball_falls_when_the_mesh_under_it_changes(string change, int framesPerSecond)
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        SlabFixture.Walls(0f, CELLS, 1f, 40f);
        bool noContact = change == "asleep with no contact on the floor";
        // Held just clear of the floor and put to sleep there: a body whose contact with the ground was dropped,
        // or whose support went away without waking it, sleeps with nothing in Jitter tying it to the ground.
        Rigidbody ball = DynamicSphere(new Vector3(5.5f, noContact ? RADIUS + 0.04f : RADIUS, 0.5f), RADIUS);
        if (noContact)
        {
            // Without gravity the ball stays in its 0.04 gap instead of landing and making a
            // contact. Gravity comes back only once it sleeps, so that it can fall after waking.
            ball.UseGravity = false;
            Steps(2);
            ball.Sleep();
            Steps(2);
            ball.UseGravity = true;
        }
        else
        {
            Steps(300);
        }
        // Guards the test's premise: a ball still awake would fall anyway and prove nothing about
        // waking.
        Assert.True(ball.IsSleeping, "the ball never fell asleep");
        float rested = ball.Transform.Position.Y;
        // Set only after the ball has settled, so the rate affects just the change and the fall.
        // At 20 frames a second one frame holds several physics steps, while at 240 some frames
        // hold none.
        Host.FrameTime = 1f / framesPerSecond;

        Mesh mesh = floor.SharedMesh!;
        switch (change)
        {
            case "floor lowered":
                Lower(mesh, 2f);
                break;
            case "far change first, then the hole":
                // Cell 9 is dug first because removing the last cell leaves the numbers of cells 4
                // to 6 as they were. At 240 frames a second the single frame in between is shorter
                // than a physics step, so two rebuilds can fall before one step.
                DigHole(mesh, 9, 10);
                floor.Rebuild();
                Host.RunFrame();
                DigHole(mesh, 4, 7);
                break;
            case "every triangle gone":
                mesh.Triangles = Array.Empty<int>();
                break;
            case "collider destroyed":
                EngineObject.Destroy(floor);
                break;
            default:
                DigHole(mesh, 4, 7);
                break;
        }
        // A destroyed collider has no shape left to rebuild; the other changes reach physics only
        // here.
        if (change != "collider destroyed")
        {
            floor.Rebuild();
        }
        if (change == "hole, then a ray cast before the step")
        {
            // The ray runs from y = 3 down to y = -1 at x = 4.3, inside the hole but beside the
            // ball, which spans 5.2 to 5.8. It must already miss the dug floor, and asking early
            // must not cost the ball its wake-up.
            Assert.False(Physics.Raycast(new Vector3(4.3f, 3f, 0.5f), -Vector3.UnitY, 4f));
        }

        // The rate doubles as the frame count, so the ball gets one simulated second at 20, 60 or
        // 240 frames.
        AssertFalls(ball, rested, framesPerSecond, change);
    }

    [Theory]
    [InlineData("moved down")]
    [InlineData("turned away")]
    [InlineData("teleported away")]
    [InlineData("destroyed")]
    [InlineData("collider switched off")]
    public void A_sleeping_ball_falls_when_the_platform_under_it_goes(string change)
    {
        SlabFixture.Walls(0f, CELLS, 1f, 40f);
        Rigidbody door = DynamicBox(new Vector3(5f, 5f, 0.5f), new Vector3(3f, 0.2f, 1f), name: "Door");
        door.IsKinematic = true;
        // The door is 0.2 thick around y = 5, so its top is at 5.1 and the ball's centre rests one
        // radius above that.
        Rigidbody ball = DynamicSphere(new Vector3(5.2f, 5.1f + RADIUS, 0.5f), RADIUS);
        Steps(300);
        Assert.True(ball.IsSleeping, "the ball never fell asleep");
        float rested = ball.Transform.Position.Y;

        for (int i = 0; i < 60; i++)
        {
            // The cases guarded by i == 0 act once; on later frames no case matches and the loop
            // only lets time pass. The two gradual moves are repeated each frame, as a moving
            // platform would do.
            switch (change)
            {
                case "moved down":
                    door.MovePosition(door.Position - new Vector3(0f, 0.05f, 0f));
                    break;
                case "turned away":
                    // The angle is absolute, not added to the last one: it grows by 0.05 a frame
                    // to 3 radians at i = 59.
                    door.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.05f * (i + 1)));
                    break;
                case "teleported away" when i == 0:
                    door.Transform.Position = new Vector3(5f, -5f, 0.5f);
                    break;
                case "destroyed" when i == 0:
                    EngineObject.Destroy(door.GameObject);
                    break;
                case "collider switched off" when i == 0:
                    door.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
            }
            Host.RunFrame();
        }

        // The 60 frames of the loop were the time to fall, so no more are run.
        AssertFalls(ball, rested, 0, change);
    }

    /// <summary>
    /// Shared by the rehearsal and the real run, which must start alike for the counted frame to
    /// carry over. The ball starts 0.3 above its resting height, so it lands before it can settle.
    /// </summary>
    private static (MeshCollider Floor, Rigidbody Ball) DropBall()
    {
        MeshCollider floor = SlabFixture.MeshFloor(0f, CELLS, 1f, cells: CELLS);
        SlabFixture.Walls(0f, CELLS, 1f, 40f);
        return (floor, DynamicSphere(new Vector3(5.5f, RADIUS + 0.3f, 0.5f), RADIUS));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_ball_still_awake_but_about_to_sleep_falls_when_the_mesh_under_it_goes(int framesBeforeSleep)
    {
        // The same drop played twice: once to learn the frame the ball would fall asleep on, once to dig just before it.
        int asleepAt = FramesUntilTheDroppedBallSleeps();
        // The upper bound refuses 600, the count returned when the ball never slept; the lower one
        // leaves room to subtract up to 8 frames.
        Assert.InRange(asleepAt, 30, 599);
        (MeshCollider floor, Rigidbody ball) = DropBall();
        Steps(asleepAt - framesBeforeSleep);
        Assert.False(ball.IsSleeping);
        float rested = ball.Transform.Position.Y;

        DigHole(floor.SharedMesh!, 4, 7);
        floor.Rebuild();

        AssertFalls(ball, rested, 60, $"dug {framesBeforeSleep} frames before it would sleep");
    }

    /// <summary>Plays the drop in a runtime of its own and counts the frames until the ball first sleeps.</summary>
    private int FramesUntilTheDroppedBallSleeps()
    {
        using var directory = new TempDirectory("engine-tests");
        int frames = 0;
        using (var rehearsal = new HeadlessHost(directory.Path, new TestSceneSource()))
        {
            // Makes the objects created by DropBall belong to the rehearsal and not to the test's
            // own runtime.
            rehearsal.Runtime.MakeCurrent();
            rehearsal.Runtime.LayerNames.Set(SAND_LAYER, "Sand");
            (_, Rigidbody ball) = DropBall();
            // The cap ends the loop for a ball that never sleeps.
            while (!ball.IsSleeping && frames < 600)
            {
                rehearsal.RunFrame();
                frames++;
            }
        }
        // Must come before the caller drops its own ball, which would otherwise be created while
        // the finished rehearsal is still current.
        Runtime.MakeCurrent();
        return frames;
    }
}
