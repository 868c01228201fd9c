/*
 * Checks that Triangulate covers outlines, with or without holes, by clockwise triangles written
 * as index triples into a vertex list. ClockwiseArea adds up the triangles and fails on one that
 * is not clockwise, so a sum equal to the polygon's own area shows the coverage. Where area alone
 * could hide a mistake, Covers probes single points. Coordinates are Clipper integers, so the
 * expected areas are exact.
 */
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public class TriangulateTests
{
    /// <summary>
    /// Flat x, y pairs, chosen as awkward shapes: the comb is concave, the collinear runs have
    /// points along straight edges, and the sliver is 100000 wide but 2 high. The spike runs out to
    /// (20, 5) and back along the same line, adding no area to its 10 x 10 square.
    /// </summary>
    public static TheoryData<string, long[]> Outlines => new()
    {
        { "square", new long[] { 0, 10, 0, 0, 10, 0, 10, 10 } },
        { "comb", new long[] { 0, 0, 30, 0, 30, 20, 25, 20, 25, 5, 20, 5, 20, 20, 10, 20, 10, 5, 5, 5, 5, 20, 0, 20 } },
        { "collinear runs", new long[] { 0, 0, 5, 0, 10, 0, 15, 0, 15, 5, 15, 10, 10, 10, 5, 10, 0, 10, 0, 5 } },
        { "spike", new long[] { 0, 0, 10, 0, 10, 5, 20, 5, 10, 5, 10, 10, 0, 10 } },
        { "thin sliver", new long[] { 0, 0, 100000, 0, 100000, 1, 50000, 2, 0, 1 } },
        { "star", Star(12, 100, 40) },
        { "circle", Star(32, 120000, 120000) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outlines_in_either_orientation_are_covered_exactly_by_clockwise_triangles(string name, long[] coordinates)
    {
        Path64 outline = Clipper.MakePath(coordinates);
        // The input's winding must not affect the result: both directions have to give clockwise
        // triangles of the same total area.
        foreach (Path64 path in new[] { outline, Reversed(outline) })
        {
            var triangles = new List<int>();
            Triangulate.Execute(path, 0, path.Count, triangles);

            Assert.True(triangles.Count % 3 == 0, name);
            // The absolute value is needed because reversing a path flips the sign of its area.
            Assert.Equal(Math.Abs(Clipper.Area(path)), ClockwiseArea(path, triangles), 6);
        }
    }

    [Fact]
    public void Holes_are_left_uncovered()
    {
        var vertices = new List<Point64>();
        vertices.AddRange(Clipper.MakePath(new long[] { 0, 100, 100, 100, 100, 0, 0, 0 }));
        vertices.AddRange(Clipper.MakePath(new long[] { 20, 20, 40, 20, 40, 40, 20, 40 }));
        vertices.AddRange(Clipper.MakePath(new long[] { 60, 60, 80, 60, 80, 80, 60, 80 }));
        vertices.AddRange(Clipper.MakePath(new long[] { 50, 10, 50, 30, 70, 30, 70, 10 }));
        // Each pair is a hole's first index and the index just past its last, so (4, 8) means
        // vertices 4 to 7. The third hole is wound the same way as the outline, the other two
        // against it.
        var holes = new (int, int)[] { (4, 8), (8, 12), (12, 16) };
        var triangles = new List<int>();

        Triangulate.Execute(vertices, 0, 4, holes, triangles);

        // The 100 x 100 square loses three holes of 20 x 20, leaving 8800.
        Assert.Equal(100 * 100 - 3 * 400, ClockwiseArea(vertices, triangles), 6);
        // Probes the centre of each hole, since a covered hole could be balanced in the total by
        // sand left out elsewhere.
        foreach (var hole in new[] { new Point64(30, 30), new Point64(70, 70), new Point64(60, 20) })
        {
            Assert.False(Covers(vertices, triangles, hole), $"hole at {hole} is covered");
        }
        Assert.True(Covers(vertices, triangles, new Point64(10, 90)));
    }

    [Fact]
    public void A_hole_touching_its_outline_still_terminates_and_covers_the_sand()
    {
        var vertices = new List<Point64>();
        vertices.AddRange(Clipper.MakePath(new long[] { 0, 0, 0, 100, 100, 100, 100, 0 }));
        // The hole's first vertex (0, 50) lies on the outline's left edge. Its triangle has base
        // 40 and height 30, so 600 is taken from 10000.
        vertices.AddRange(Clipper.MakePath(new long[] { 0, 50, 30, 70, 30, 30 }));
        var triangles = new List<int>();

        Triangulate.Execute(vertices, 0, 4, new (int, int)[] { (4, 7) }, triangles);

        Assert.Equal(100 * 100 - 0.5 * 40 * 30, ClockwiseArea(vertices, triangles), 6);
    }

    /// <summary>
    /// The rows are two points, three points on one line, and a path that runs back and forth over
    /// the same segment.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 10, 0 })]
    [InlineData(new long[] { 0, 0, 10, 0, 20, 0 })]
    [InlineData(new long[] { 0, 0, 10, 10, 0, 0, 10, 10 })]
    public void Outlines_without_area_give_no_triangles(long[] coordinates)
    {
        Path64 path = Clipper.MakePath(coordinates);
        var triangles = new List<int>();
        Triangulate.Execute(path, 0, path.Count, triangles);
        Assert.Empty(triangles);
    }

    [Fact]
    public void Triangle_helpers_follow_their_definitions()
    {
        var a = new Point64(0, 0);
        var b = new Point64(0, 10);
        var c = new Point64(10, 0);
        Assert.True(Triangulate.TriangleIsClockwise(a, b, c));
        Assert.False(Triangulate.TriangleIsClockwise(a, c, b));
        // Three points on a line count as clockwise here, unlike in ClockwiseArea, which rejects a
        // triangle of zero area.
        Assert.True(Triangulate.TriangleIsClockwise(a, new Point64(5, 0), c));
        Assert.True(Triangulate.TriangleContainsPoint(a, b, c, new Point64(2, 2)));
        Assert.True(Triangulate.TriangleContainsPoint(a, c, b, new Point64(2, 2)));
        // The point (5, 5) is on the edge from b to c. Edges and corners count as outside, and the
        // winding of the triangle makes no difference.
        Assert.False(Triangulate.TriangleContainsPoint(a, b, c, new Point64(5, 5)));
        Assert.False(Triangulate.TriangleContainsPoint(a, b, c, a));
    }

    private static double ClockwiseArea(IReadOnlyList<Point64> vertices, List<int> triangles)
    {
        double area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            // Orient gives twice the signed area, negative for clockwise: corners (0, 0), (0, 10),
            // (10, 0) give -100, which adds 50.
            long cross = Triangulate.Orient(vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
            Assert.True(cross < 0, $"triangle {i / 3} is not clockwise");
            area += -cross / 2.0;
        }
        return area;
    }

    /// <summary>
    /// A probe must lie strictly inside a triangle to count, so choose points away from the edges
    /// between triangles.
    /// </summary>
    private static bool Covers(IReadOnlyList<Point64> vertices, List<int> triangles, Point64 p)
    {
        for (int i = 0; i < triangles.Count; i += 3)
        {
            if (Triangulate.TriangleContainsPoint(vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], p))
            {
                return true;
            }
        }
        return false;
    }

    private static Path64 Reversed(Path64 path)
    {
        // Reverse works in place, so it is done on a copy; otherwise both entries of the caller's
        // array would be the same reversed path.
        var reversed = new Path64(path);
        reversed.Reverse();
        return reversed;
    }

    /// <summary>
    /// Puts 2 x points vertices at equal angles, even ones on the outer radius and odd ones on the
    /// inner. Equal radii give a plain polygon, so Star(32, r, r) is a circle of 64 points.
    /// </summary>
    private static long[] Star(int points, long outer, long inner)
    {
        var coordinates = new List<long>();
        for (int i = 0; i < points * 2; i++)
        {
            double angle = Math.PI * i / points;
            long r = i % 2 == 0 ? outer : inner;
            coordinates.Add((long)Math.Round(Math.Cos(angle) * r));
            coordinates.Add((long)Math.Round(Math.Sin(angle) * r));
        }
        return coordinates.ToArray();
    }
}
