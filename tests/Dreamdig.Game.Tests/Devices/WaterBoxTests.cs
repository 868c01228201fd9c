/*
 * Exercises a single water box: the surface mesh it builds, the way its level moves to a chosen
 * target, and the speed of the water inside it. Tests create a box with a starting level and a
 * list of levels, pick one by index through ChangeLevel, then run host frames, which move the
 * water. They then read the level, the extents, the fill velocity and the mesh in world space. The
 * last test drives the boxes through keyboard input instead.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Util;
using HXGameplay;

namespace Dreamdig.Game.Tests.Devices;

public sealed class WaterBoxTests : DevicesTestBase
{
    [Fact]
    public void The_surface_spans_the_box_from_the_middle_of_its_top_edge_pushed_back_by_half_its_depth()
    {
        WaterBox water = MakeBox(new Vector3(3f, 1f, 0f), width: 2.5f, level: 1.5f, levels: new[] { 1.5f, 0.2f }, depth: 0.8f);

        Transform surface = water.SurfaceRenderer!.Transform;
        Assert.Equal(WaterBox.SURFACE_NAME, surface.GameObject.Name);
        Assert.Same(water.m_boxTransform, surface.Parent);
        // The box stands at y 1 with level 1.5, so its top is at 2.5, and half of the 0.8 depth
        // gives z 0.4.
        AssertClose(new Vector3(3f, 2.5f, 0.4f), surface.Position);
        // The counts work out at ten cells per unit: 2.5 gives 25 and 0.8 gives 8.
        Assert.Equal((25, 8), water.m_meshDimensions);
        Assert.Equal(new Vector3(2.5f, 0.8f, 1.5f), water.m_meshSize);

        Mesh mesh = surface.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        // A grid of 25 by 8 cells has 26 by 9 corners, and there is one grid for the top and one
        // for the bottom.
        Assert.Equal(2 * 26 * 9, mesh.Vertices.Length);
        Assert.Equal(water.m_waterMaterials, water.SurfaceRenderer.SharedMaterials);
        // In the world the front wall runs from the box's bottom to its top (lowered by the front's skew) across its width.
        Vector3[] world = mesh.GetTriangles(1).Select(i => surface.TransformPoint(mesh.Vertices[i])).ToArray();
        // The front edge lies 0.4 in front of the surface's middle, so the skew lowers it by 0.4
        // times its value.
        float skewAtFront = -0.4f * GameController.DEFAULT_SKEW_VALUE;
        Assert.Equal(1.75f, world.Min(p => p.X), 4);
        Assert.Equal(4.25f, world.Max(p => p.X), 4);
        Assert.Equal(1f + skewAtFront, world.Min(p => p.Y), 4);
        Assert.Equal(2.5f + skewAtFront, world.Max(p => p.Y), 4);
        Assert.All(world, p => Assert.Equal(0f, p.Z, 4));
        // The extents leave the skew out: they run from y 1 to 2.5 although the drawn front wall
        // sits lower.
        AssertClose(new Vector2(1.75f, 1f), water.ExtentMin);
        AssertClose(new Vector2(4.25f, 2.5f), water.ExtentMax);
    }

    [Theory]
    [InlineData(0.2f, 4f)]
    [InlineData(4f, 0.2f)]
    public void After_a_level_change_the_surface_s_top_still_leans_back_by_the_skew_alone(float from, float to)
    {
        WaterBox water = MakeBox(Vector3.Zero, 1f, from, new[] { from, to }, fillSpeed: 10f);
        water.ChangeLevel(1);
        // The distance of 3.8 takes well under a second at speed 10. The rest of the time lets the
        // smoothing settle on the target.
        RunSeconds(12f);
        Assert.Equal(to, water.WaterLevel, 3);

        Transform surface = water.SurfaceRenderer!.Transform;
        Mesh mesh = surface.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        float[] top = mesh.GetTriangles(0).Select(i => surface.TransformPoint(mesh.Vertices[i]).Y).ToArray();
        // Front and back edges lie 0.5 from the middle, so the lean must not depend on the height.
        // A mesh merely stretched from 0.2 to 4 would lean 20 times too much.
        float lean = 0.5f * GameController.DEFAULT_SKEW_VALUE;
        // The top runs from the front edge, lowered by the skew, to the back edge, raised by it (to within the
        // stretch allowed before a rebuild).
        float slack = lean * WaterBox.SURFACE_REBUILD_FRACTION * 1.1f;
        Assert.InRange(top.Min(), to - lean - slack, to - lean + slack);
        Assert.InRange(top.Max(), to + lean - slack, to + lean + slack);
        // Rebuilds on the way must not leave earlier surfaces under the box.
        Assert.Equal(1, water.m_boxTransform!.ChildCount);
    }

    [Fact]
    public void Rebuilding_the_surface_replaces_the_old_one()
    {
        WaterBox water = MakeBox(Vector3.Zero, 1f, 1f, new[] { 1f });
        MeshRenderer first = water.SurfaceRenderer!;
        water.CreateNewSurface();
        Host.RunFrame();
        // The local still holds the old renderer, so this check relies on the engine's == treating
        // a destroyed component as null.
        Assert.True(first == null);
        Assert.Equal(1, water.m_boxTransform!.ChildCount);
    }

    [Fact]
    public void A_level_change_follows_the_smoothing_step_at_no_more_than_the_fill_speed_and_stays_at_its_target()
    {
        WaterBox water = MakeBox(Vector3.Zero, 2f, 2f, new[] { 2f, 0.5f }, fillSpeed: 0.5f);
        // A box that starts at its first level must stay at rest until ChangeLevel is called.
        Host.RunFrames(10);
        Assert.Equal(WaterBox.State.STATIC, water.CurrentState);
        Assert.Equal(2f, water.WaterLevel);

        Assert.Equal(1, water.ChangeLevel(1));
        Assert.Equal(WaterBox.State.CHANGING_WATER_LEVEL, water.CurrentState);
        Assert.Equal(1, water.CurrentLevel());

        // The test steps its own copy of the smoothing beside the box, carrying the velocity from
        // frame to frame, so the whole path is compared and not just its end.
        float expected = 2f, velocity = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            float before = water.WaterLevel;
            Host.RunFrame();
            expected = Smoothing.SmoothDamp(expected, 0.5f, ref velocity, WaterBox.FILL_SMOOTH_TIME, 0.5f, Host.FrameTime);
            Assert.Equal(expected, water.WaterLevel, 4);
            Assert.True(before - water.WaterLevel <= 0.5f * Host.FrameTime + 1e-5f, $"frame {frame} fell {before - water.WaterLevel}");
            Assert.Equal(velocity, water.m_fillVelocity, 4);
        }
        // Falling 1.5 at no more than 0.5 a second takes at least three seconds. The remaining
        // time goes into the slow approach, which may still be up to 0.01 short.
        Assert.InRange(water.WaterLevel, 0.5f, 0.51f);
        // The rectangle follows the level (a frame behind: it is refreshed before the step); the other two scales are kept.
        Assert.Equal(water.WaterLevel, water.ExtentMax.Y, 3);
        Assert.Equal(new Vector2(2f, 1f), new Vector2(water.Transform.LocalScale.X, water.Transform.LocalScale.Z));

        RunSeconds(6f);
        Assert.Equal(0.5f, water.WaterLevel, 3);
        // The state does not go back to STATIC on arrival, so code that needs to know whether the
        // water has arrived must compare levels.
        Assert.Equal(WaterBox.State.CHANGING_WATER_LEVEL, water.CurrentState);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void Minus_one_sends_the_box_to_the_level_after_the_one_it_is_heading_for(int heading, int next)
    {
        // The box starts at level 1 whatever the row, and no frame runs between the two calls. The
        // step is therefore counted from the target index, not from the water's height, and 2
        // wraps round to 0 in a list of three.
        WaterBox water = MakeBox(Vector3.Zero, 1f, 1f, new[] { 1f, 2f, 3f });
        water.ChangeLevel(heading);
        Assert.Equal(next, water.ChangeLevel(-1));
        Assert.Equal(next, water.CurrentLevel());
        Assert.Equal(0f, water.m_fillVelocity);
    }

    [Fact]
    public void The_water_moves_with_its_level_at_the_surface_and_not_at_the_bottom()
    {
        WaterBox water = MakeBox(new Vector3(0f, 1f, 0f), 2f, 2f, new[] { 2f, 0.5f });
        water.ChangeLevel(1);
        RunSeconds(0.5f);

        float rate = water.m_fillVelocity;
        Assert.True(rate < 0f, "draining");
        // The speed grows in a straight line from 0 at the bottom to the full fill rate at the
        // top, so halfway up it is half the rate.
        Assert.Equal(0f, water.VerticalSpeedOfWaterAtPoint(new Vector2(0f, water.ExtentMin.Y)));
        Assert.Equal(rate, water.VerticalSpeedOfWaterAtPoint(new Vector2(0f, water.ExtentMax.Y)), 5);
        Assert.Equal(rate / 2f, water.VerticalSpeedOfWaterAtPoint(new Vector2(0f, (water.ExtentMin.Y + water.ExtentMax.Y) / 2f)), 5);
    }

    [Fact]
    public void The_developer_keys_send_every_box_to_its_first_or_second_level()
    {
        WaterBox one = MakeBox(new Vector3(-3f, 0f, 0f), 1f, 1f, new[] { 1f, 0.3f });
        WaterBox two = MakeBox(new Vector3(3f, 0f, 0f), 1f, 2f, new[] { 0.5f, 2.5f, 1f });
        // This box starts at 1, a height missing from its own list, so any move would show. B asks
        // for a second level it lacks and must leave it alone, while A sends it to 0.7.
        WaterBox single = MakeBox(new Vector3(0f, 5f, 0f), 1f, 1f, new[] { 0.7f });

        Input.Tap(KeyCode.B);
        Host.RunFrame();
        Assert.Equal((1, 1, 0), (one.CurrentLevel(), two.CurrentLevel(), single.CurrentLevel()));
        Assert.Equal(WaterBox.State.STATIC, single.CurrentState);
        RunSeconds(14f);
        // The single box is compared without rounding because it must not have moved at all.
        Assert.Equal((0.3f, 2.5f, 1f), (MathF.Round(one.WaterLevel, 3), MathF.Round(two.WaterLevel, 3), single.WaterLevel));

        Input.Tap(KeyCode.A);
        Host.RunFrame();
        Assert.Equal((0, 0, 0), (one.CurrentLevel(), two.CurrentLevel(), single.CurrentLevel()));
        RunSeconds(14f);
        Assert.Equal((1f, 0.5f, 0.7f), (MathF.Round(one.WaterLevel, 3), MathF.Round(two.WaterLevel, 3), MathF.Round(single.WaterLevel, 3)));
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all components together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
