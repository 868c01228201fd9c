/*
 * Checks the clippers placed in a stage to carve caves out of the terrain: how
 * CircleClipperManager orders and queries them, when they cut, and what outline they cut. The
 * helpers configure a clipper on an inactive object and then activate it, which registers a circle
 * clipper with the shared manager. A circle clipper cuts on its first frame, while a shape clipper
 * waits for the level-loaded event. Results are measured as the sand area left out of the full
 * 240.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Game.Terrain;
using HXGameplay;

using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class PlacedClipperTests : TerrainTestBase
{
    private static AwakeCircleClipper Circle(string name, DestructibleTerrain? terrain, Vector3 localPosition, float diameter = 1.2f,
        int segments = 10, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Activation must come after the fields are set, and its order matters as well: the
        // manager lists clippers in the order they were activated until it is told to sort.
        go.SetActive(false);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        go.Transform.LocalPosition = localPosition;
        var clipper = go.AddComponent<AwakeCircleClipper>();
        clipper.terrain = terrain;
        clipper.diameter = diameter;
        clipper.segmentCount = segments;
        go.SetActive(true);
        return clipper;
    }

    /// <summary>
    /// The transform is part of the shape: scale stretches the polygon, rotation (in degrees about
    /// z) turns the stretched result, and phase turns the corners on the circle beforehand.
    /// </summary>
    internal static AwakeShapeClipper Shape(DestructibleTerrain terrain, Vector3 localPosition, float diameter, int sides, float phase,
        Vector3 scale, float rotation = 0f)
    {
        var go = new GameObject("Shape");
        go.SetActive(false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Quat.Euler(0f, 0f, rotation);
        var clipper = go.AddComponent<AwakeShapeClipper>();
        clipper.m_terrain = terrain;
        clipper.m_diameter = diameter;
        clipper.m_sidesCount = sides;
        clipper.m_phase = phase;
        go.SetActive(true);
        return clipper;
    }

    /// <summary>
    /// Clipper areas are signed, so holes subtract themselves from the sum. Dividing by 1e10, which
    /// is 100000 squared, turns integer units into world units squared.
    /// </summary>
    private static double SandArea(DestructibleTerrain terrain) =>
        terrain.blocks.Sum(b => Clipper.Area(b.Polygons)) / 1e10;

    [Fact]
    public void Clippers_sort_into_hierarchy_order_and_a_clipper_on_an_ancestor_compares_equal()
    {
        var parent = new GameObject("Caves");
        AwakeCircleClipper first = Circle("first", null, Vector3.Zero, parent: parent.Transform);
        AwakeCircleClipper second = Circle("second", null, Vector3.Zero, parent: parent.Transform);
        AwakeCircleClipper nested = Circle("nested", null, Vector3.Zero, parent: first.Transform);
        AwakeCircleClipper root = Circle("root", null, Vector3.Zero);
        // Moving second to the front makes the hierarchy disagree with the activation order, so
        // the sort has something to change.
        second.Transform.SetAsFirstSibling();

        CircleClipperManager manager = CircleClipperManager.Instance;
        // The list is still in activation order here; changing the hierarchy does not sort it by
        // itself.
        Assert.Equal(new AwakeClipper[] { first, second, nested, root }, manager.Clippers);
        Assert.Equal(1, CircleClipperManager.CompareClippers(first, second));
        Assert.Equal(-1, CircleClipperManager.CompareClippers(second, first));
        Assert.Equal(0, CircleClipperManager.CompareClippers(first, nested));
        Assert.Equal(0, CircleClipperManager.CompareClippers(nested, first));
        // Nested under "first" (sibling 1 of the "Caves" root), so it comes after "second" as well.
        Assert.Equal(1, CircleClipperManager.CompareClippers(nested, second));
        Assert.Equal(-1, CircleClipperManager.CompareClippers(nested, root));

        manager.SortClippers();
        // The nested clipper compares equal to first, so the sort may leave it on either side of
        // it. It is filtered out here, and only its place after second is checked.
        Assert.Equal(new AwakeClipper[] { second, first, root }, manager.Clippers.Where(c => c != nested).ToArray());
        Assert.True(manager.Clippers.ToList().IndexOf(nested) > manager.Clippers.ToList().IndexOf(second));
    }

    [Fact]
    public void A_point_is_within_a_circle_clipper_only_strictly_inside_its_radius()
    {
        CircleClipperManager manager = CircleClipperManager.Instance;
        Assert.False(manager.IsWithinCircleClipper(Vector3.Zero));

        // No terrain is needed, since the query uses only position and radius. The first point
        // below is 0.71 from the centre and passes despite its z of 7; the second is exactly 1
        // away, on the rim, and does not count.
        Circle("hole", null, new Vector3(2f, 3f, 0f), diameter: 2f);

        Assert.True(manager.IsWithinCircleClipper(new Vector3(2.5f, 3.5f, 7f)));
        Assert.False(manager.IsWithinCircleClipper(new Vector3(3f, 3f, 0f)));
        Assert.False(manager.IsWithinCircleClipper(new Vector3(2f, 4.01f, 0f)));
    }

    [Fact]
    public void A_circle_clipper_cuts_on_its_first_frame_and_again_when_the_level_has_loaded()
    {
        var world = new GameObject("World");
        DestructibleTerrain terrain = MakeTerrain(position: new Vector3(-6f, -10f, 0f), parent: world.Transform);
        Circle("hole", terrain, new Vector3(-2f, -5f, 0f), diameter: 2f, segments: 10, parent: world.Transform);
        Assert.Equal(240, SandArea(terrain), 6);

        Host.RunFrame();
        // A regular polygon has the area n / 2 * r * r * sin(2 * pi / n). With 10 sides and a
        // diameter of 2, so a radius of 1, that is 5 * sin(36 degrees), about 2.94.
        double regular10Gon = 5 * Math.Sin(2 * Math.PI / 10);
        Assert.Equal(240 - regular10Gon, SandArea(terrain), 4);

        GameplayEvents.SendLevelLoadedEvent();
        // Cutting the same outline again finds no sand left inside it, so the area must stay as it
        // was.
        Assert.Equal(240 - regular10Gon, SandArea(terrain), 4);

        StageUnloading.UnloadActiveScene(Host, CircleClipperManager.Instance);
        Assert.Empty(CircleClipperManager.Instance.Clippers);
    }

    [Fact]
    public void A_four_sided_shape_clipper_stretched_two_to_one_cuts_the_rectangle()
    {
        DestructibleTerrain terrain = MakeTerrain();
        AwakeShapeClipper shape = Shape(terrain, new Vector3(5f, 6f, 0f), diameter: 2f, sides: 4, phase: 0f, scale: new Vector3(2f, 1f, 1f));

        Host.RunFrame();
        // The first frame must leave the sand whole, unlike with a circle clipper.
        Assert.Equal(240, SandArea(terrain), 6);

        GameplayEvents.SendLevelLoadedEvent();

        // Unscaled, the corners lie on the unit circle at 0.707 along both axes. Stretching x by 2
        // gives 1.414 by 0.707, listed clockwise from the bottom left.
        float s = MathF.Sqrt(2f);
        var expected = new[] { new Vector2(-s, -s / 2), new Vector2(-s, s / 2), new Vector2(s, s / 2), new Vector2(s, -s / 2) };
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(expected[i], shape.VertexPos(i)) < 1e-5f, $"vertex {i}: {shape.VertexPos(i)}");
        }
        Assert.Equal(new Vector2(5f, 6f), shape.m_clipPosition);
        // The rectangle is 2s wide and s high, so it removes 2 * 2 = 4 units of sand.
        Assert.Equal(240 - 2 * s * s, SandArea(terrain), 4);
        // These half extents belong to the stretched circle, not to the polygon, whose corners
        // reach only 1.414 and 0.707.
        Assert.Equal(new Vector2(2f, 1f), shape.AxisAlignedBounds());
        // The inside test uses the object's own (scaled) space: an ellipse of 2 by 1 in the world.
        Assert.True(shape.IsWithin(new Vector3(6.9f, 6f, 0f)));
        // Dividing by the x scale turns the offset 2.05 into 1.025, beyond the radius of 1, while
        // 1.9 above becomes 0.95.
        Assert.False(shape.IsWithin(new Vector3(7.05f, 6f, 0f)));
        Assert.True(shape.IsWithin(new Vector3(5f, 6.95f, 0f)));
        Assert.False(shape.IsWithin(new Vector3(5f, 7.05f, 0f)));
    }

    [Fact]
    public void A_shape_clipper_turns_with_its_rotation_and_phase()
    {
        DestructibleTerrain terrain = MakeTerrain();
        AwakeShapeClipper turned = Shape(terrain, new Vector3(5f, 6f, 0f), diameter: 2f, sides: 4, phase: 0f,
            scale: new Vector3(2f, 1f, 1f), rotation: 90f);
        float s = MathF.Sqrt(2f);
        // A quarter turn counter-clockwise moves the bottom-left corner to the bottom-right.
        Assert.True(Vector2.Distance(new Vector2(s / 2, -s), turned.VertexPos(0)) < 1e-5f, $"{turned.VertexPos(0)}");
        // The quarter turn swaps the half extents, from 2 by 1 to 1 by 2.
        Vector2 half = turned.AxisAlignedBounds();
        Assert.Equal(1f, half.X, 5);
        Assert.Equal(2f, half.Y, 5);

        // No frame or event runs in this test: VertexPos works from the fields and the transform
        // and does not need a cut first.
        AwakeShapeClipper phased = Shape(terrain, Vector3.Zero, diameter: 2f, sides: 4, phase: 45f, scale: Vector3.One);
        // A phase of 45 turns the square clockwise by 45 degrees: the bottom-left corner moves to the far left.
        Assert.True(Vector2.Distance(new Vector2(-1f, 0f), phased.VertexPos(0)) < 1e-5f, $"{phased.VertexPos(0)}");
        Assert.True(Vector2.Distance(new Vector2(0f, 1f), phased.VertexPos(1)) < 1e-5f, $"{phased.VertexPos(1)}");
    }
}
