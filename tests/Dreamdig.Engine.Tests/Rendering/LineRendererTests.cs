/*
 * Checks the geometry a LineRenderer produces from its points. Make creates a line from the given
 * positions, and BuildRibbon turns them into vertex pairs, one on each side of the line, spread at
 * right angles to the view from the given camera position. The other tests cover width, local
 * space, looping and resizing.
 */
using System.Numerics;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class LineRendererTests : EngineTestBase
{
    private static LineRenderer Make(params Vector3[] points)
    {
        var line = new GameObject("LineRender").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void Ribbon_faces_the_camera_with_the_requested_width()
    {
        LineRenderer line = Make(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();

        int pairs = line.BuildRibbon(new Vector3(2f, 0f, -10f), vertices, colors);

        Assert.Equal(3, pairs);
        for (int i = 0; i < pairs; i++)
        {
            Vector3 across = vertices[i * 2 + 1] - vertices[i * 2];
            // Seen from the front the ribbon spreads in y, flat to the view.
            Assert.Equal(0f, across.X, 4);
            // The width runs evenly from start to end: 0.2, 0.4 and 0.6 for the three points.
            Assert.Equal(0.2f + 0.2f * i, across.Length(), 4);
        }
    }

    [Fact]
    public void Width_curve_and_multiplier_shape_the_line_and_local_points_follow_the_object()
    {
        LineRenderer line = Make(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f));
        line.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        line.WidthMultiplier = 0.5f;
        // The curve is multiplied by the multiplier: 1 * 0.5 at the start and 3 * 0.5 at the end.
        Assert.Equal(0.5f, line.WidthAt(0f), 4);
        Assert.Equal(1.5f, line.WidthAt(1f), 4);

        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 5f, 0f);
        // Point 1 is (1, 0, 0) locally, and the object's height of 5 is added once world space is
        // off.
        Assert.Equal(new Vector3(1f, 5f, 0f), line.WorldPosition(1));
        Assert.Equal(5f, line.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Loop_closes_the_ribbon_and_position_count_resizes()
    {
        LineRenderer line = Make(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        line.Loop = true;
        var vertices = new List<Vector3>();
        Assert.Equal(4, line.BuildRibbon(new Vector3(0f, 0f, -10f), vertices, new List<Color>()));
        // Three points give four pairs, as the loop repeats the first one. Pair 3 starts at vertex
        // 6, which must equal vertex 0 or the ribbon would show a gap.
        Assert.Equal(vertices[0], vertices[6]);

        // Growing from 3 to 101 points makes 100 the last valid index.
        line.PositionCount = 101;
        line.SetPosition(100, new Vector3(7f, 0f, 0f));
        Assert.Equal(new Vector3(7f, 0f, 0f), line.GetPosition(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(101));
    }
}
