/*
 * Checks the pure geometry behind the water surface, with no engine objects involved. CellCount
 * turns a length into a number of cells, AddVertices fills shared lists with a top grid followed
 * by a bottom grid, and the two triangle methods return indices into those lists. The indices are
 * valid only for vertices built with the same cell counts.
 */
using System.Numerics;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

public sealed class WaterSurfaceTests
{
    [Theory]
    [InlineData(2.5f, 0.1f, 25)]
    [InlineData(1f, 0.3f, 3)]
    [InlineData(1f, 0.4f, 3)]
    [InlineData(1.04f, 0.1f, 10)]
    [InlineData(1.06f, 0.1f, 11)]
    [InlineData(0.04f, 0.1f, 1)]
    public void Cells_are_the_length_over_the_pitch_rounded_and_at_least_one(float length, float pitch, int cells)
    {
        // A half rounds up: 1 / 0.4 is 2.5 and gives 3, where rounding to even would give 2. At
        // the low end 0.04 / 0.1 would round to 0 and is raised to 1.
        Assert.Equal(cells, WaterSurface.CellCount(length, pitch));
    }

    [Fact]
    public void Two_grids_row_by_row_the_top_lifted_by_depth_times_skew_and_the_bottom_sunk_by_the_height()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        WaterSurface.AddVertices(vertices, normals, cellsX: 2, cellsZ: 1, size: new Vector3(4f, 1f, 3f), skew: 0.25f);

        // Size holds width, depth and height in that order. Each y is z times the skew, so the
        // front row gets -0.5 * 0.25 = -0.125, and the bottom grid repeats this 3 lower.
        Vector3[] expected =
        {
            new(-2f, -0.125f, -0.5f), new(0f, -0.125f, -0.5f), new(2f, -0.125f, -0.5f),
            new(-2f, 0.125f, 0.5f), new(0f, 0.125f, 0.5f), new(2f, 0.125f, 0.5f),
            new(-2f, -3.125f, -0.5f), new(0f, -3.125f, -0.5f), new(2f, -3.125f, -0.5f),
            new(-2f, -2.875f, 0.5f), new(0f, -2.875f, 0.5f), new(2f, -2.875f, 0.5f),
        };
        Assert.Equal(expected, vertices);
        Assert.All(normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void The_top_covers_every_cell_facing_up_and_the_front_is_a_wall_facing_the_camera()
    {
        // The counts differ so that mixing up the two directions would show.
        const int X = 5, Z = 3;
        var size = new Vector3(2f, 1f, 1.5f);
        var vertices = new List<Vector3>();
        WaterSurface.AddVertices(vertices, new List<Vector3>(), X, Z, size, 0.25f);
        int[] top = WaterSurface.TopTriangles(X, Z);
        int[] front = WaterSurface.FrontTriangles(X, Z);

        Assert.Equal(X * Z * 6, top.Length);
        Assert.Equal(X * 6, front.Length);
        // Looking straight down removes the lean, so the top measures 2 * 1, and the front wall
        // measures 2 * 1.5.
        Assert.Equal(size.X * size.Y, Area(vertices, top, v => new Vector2(v.X, v.Z)), 4);
        Assert.Equal(size.X * size.Z, Area(vertices, front, v => new Vector2(v.X, v.Y)), 4);
        // Clockwise seen from outside: cross(b - a, c - a) points out of the water.
        foreach (Vector3 n in Normals(vertices, top))
        {
            // The top rises towards the back, so its outward normal tips towards the front as well
            // as up.
            Assert.True(n.Y > 0f && n.Z < 0f, $"top triangle faces {n}");
        }
        foreach (Vector3 n in Normals(vertices, front))
        {
            Assert.True(n.Z < 0f && MathF.Abs(n.X) < 1e-6f && MathF.Abs(n.Y) < 1e-6f, $"front triangle faces {n}");
        }
        // The wall may use only the front row of each grid.
        Assert.All(front, i => Assert.Equal(-size.Y / 2f, vertices[i].Z));
    }

    /// <summary>
    /// Yields unnormalised normals, so callers may test their signs but not their lengths.
    /// </summary>
    private static IEnumerable<Vector3> Normals(List<Vector3> v, int[] triangles)
    {
        for (int t = 0; t < triangles.Length; t += 3)
        {
            yield return Vector3.Cross(v[triangles[t + 1]] - v[triangles[t]], v[triangles[t + 2]] - v[triangles[t]]);
        }
    }

    /// <summary>Area of the triangles projected onto a plane.</summary>
    private static float Area(List<Vector3> v, int[] triangles, Func<Vector3, Vector2> project)
    {
        float area = 0f;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = project(v[triangles[t]]), b = project(v[triangles[t + 1]]), c = project(v[triangles[t + 2]]);
            // Half the absolute cross product. Taking the absolute value hides the winding, which
            // is why Normals checks that separately.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return area;
    }
}
