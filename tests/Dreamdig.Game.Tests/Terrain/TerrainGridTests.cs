/*
 * Checks the terrain grid without the engine: cuts go in through ExecuteClip, and the outlines,
 * front triangles, walls and returned point totals of the blocks are compared with plain geometry
 * or with Clipper run separately. After a cut, RebuiltBlocks lists the blocks it visited and
 * ChangedBlocks those whose outline it altered; both describe the latest cut, so tests read them
 * before the next one. MeshMeasure measures the built meshes in world units, while outlines are
 * whole numbers at 100000 per unit. Random drags use fixed seeds, so a failing step can be
 * repeated.
 */
using System.Numerics;
using Clipper2Lib;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public class TerrainGridTests
{
    /// <summary>
    /// Largest gap allowed between the area of a block's outline and the area of the triangles
    /// drawn over it.
    /// </summary>
    private const double AREA_TOLERANCE = 1e-5;

    /// <summary>
    /// Twelve by twenty one-unit blocks unless told otherwise, so that a block's column and row
    /// equal the whole part of any position inside it.
    /// </summary>
    private static TerrainGrid Slab(int columns = 12, int rows = 20, float blockSize = 1f, float epsilonPercent = 1f)
    {
        return new TerrainGrid(blockSize, columns, rows, epsilonPercent, visibleDepth: 1f);
    }

    private static ClipBounds Box(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));

    [Fact]
    public void Clip_visits_only_the_blocks_inside_its_bounds_and_cuts_those_that_overlap()
    {
        TerrainGrid grid = Slab();
        // From 2.3 to 4.7 across and 0.5 to 2.9 up, the box reaches columns 2 to 4 and rows 0 to
        // 2, which are the nine blocks expected below.
        var clip = new RecordingClip(new RectangleClip(Box(2.3f, 0.5f, 4.7f, 2.9f)));

        int total = grid.ExecuteClip(clip, ClipType.Difference);

        // Truncating a centre gives its block, (2.5, 0.5) becoming (2, 0). The set ignores order
        // and repeats, so the count of rebuilt blocks is checked separately.
        var asked = clip.AskedCentres.Select(c => ((int)c.X, (int)c.Y)).ToHashSet();
        var expected = (from x in Enumerable.Range(2, 3) from y in Enumerable.Range(0, 3) select (x, y)).ToHashSet();
        Assert.Equal(expected, asked);
        Assert.Equal(9, grid.RebuiltBlocks.Count);
        Assert.True(total > 0);
        // The rectangle's corner block keeps sand only outside [2.3, 3) x [0.5, 1).
        Assert.Equal(1 - 0.7 * 0.5, MeshMeasure.PolygonArea(grid.Block(2, 0)), 4);
        // Block (3, 1) lies wholly inside the rectangle and must end up with no sand.
        Assert.Equal(0, MeshMeasure.PolygonArea(grid.Block(3, 1)), 6);
    }

    /// <summary>
    /// The near misses matter most: truncating -0.2 gives 0 and truncating 20.01 gives 20, so
    /// careless rounding would pull in column 0 or step past the last row, 19.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2f, -1.5f, 4f)]   // wholly left of the slab
    [InlineData(-2f, 2f, -0.2f, 4f)]   // ends just left of x = 0
    [InlineData(12.5f, 2f, 14f, 4f)]   // right of the slab
    [InlineData(2f, -6f, 4f, -0.1f)]   // below the slab
    [InlineData(2f, 20.01f, 4f, 23f)]  // above the slab
    public void Clip_outside_the_slab_returns_zero_and_changes_nothing(float x0, float y0, float x1, float y1)
    {
        TerrainGrid grid = Slab();
        int total = grid.ExecuteClip(new RectangleClip(Box(x0, y0, x1, y1)), ClipType.Difference);

        Assert.Equal(0, total);
        Assert.Empty(grid.RebuiltBlocks);
        for (int i = 0; i < grid.BlockCount; i++)
        {
            Assert.Equal(1.0, MeshMeasure.PolygonArea(grid.Block(i)), 9);
        }
    }

    [Fact]
    public void Circle_across_a_seam_leaves_walls_along_the_arc_in_both_blocks_and_none_along_the_seam()
    {
        TerrainGrid grid = Slab(4, 3);
        // The centre lies on the seam between columns 1 and 2, and the radius of 0.4 keeps the
        // circle within row 1, so each of the two blocks loses one half.
        var centre = new Vector2(2f, 1.5f);
        const float radius = 0.4f;

        grid.ExecuteClip(new CircleClip(centre, radius, 32), ClipType.Difference);

        foreach (BlockGeometry block in new[] { grid.Block(1, 1), grid.Block(2, 1) })
        {
            var walls = MeshMeasure.Walls(block);
            Assert.NotEmpty(walls);
            double arcLength = 0;
            foreach (var (a, b, normal) in walls)
            {
                // Every wall runs along the cut and faces into the tunnel.
                Assert.InRange(Vector2.Distance(a, centre), radius * 0.98f, radius * 1.001f);
                Assert.InRange(Vector2.Distance(b, centre), radius * 0.98f, radius * 1.001f);
                // A wall with both ends on x = 2 would stand across the open tunnel, between the
                // two halves of the cut.
                Assert.False(MathF.Abs(a.X - 2f) < 1e-4f && MathF.Abs(b.X - 2f) < 1e-4f, $"wall along the seam {a} - {b}");
                Vector2 mid = (a + b) / 2;
                Assert.True(Vector2.Dot(new Vector2(normal.X, normal.Y), centre - mid) > 0, "wall faces into the sand");
                arcLength += Vector2.Distance(a, b);
            }
            // Half the circle's rim is pi * 0.4, about 1.257. Straight chords are slightly shorter
            // than the arc, hence the wider margin below than above.
            Assert.InRange(arcLength, Math.PI * radius * 0.97, Math.PI * radius * 1.001);
        }
        // Of the 12 blocks only the two at the seam may have lost sand.
        Assert.Equal(3 * 4 - 2, Enumerable.Range(0, grid.BlockCount).Count(i => MeshMeasure.PolygonArea(grid.Block(i)) > 1 - 1e-9));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Cutting_the_same_circle_twice_changes_nothing_the_second_time(float epsilonPercent)
    {
        TerrainGrid grid = Slab(epsilonPercent: epsilonPercent);
        var clip = new CircleClip(new Vector2(5.3f, 7.6f), 1.2f, 32);

        int first = grid.ExecuteClip(clip, ClipType.Difference);
        // The list and the outlines are copied before the second cut, since the grid is about to
        // rebuild those same blocks.
        var rebuiltFirst = grid.RebuiltBlocks.ToList();
        var polygons = rebuiltFirst.Select(i => Snapshot(grid.Block(i))).ToList();
        int second = grid.ExecuteClip(clip, ClipType.Difference);

        Assert.Equal(first, second);
        Assert.Equal(rebuiltFirst, grid.RebuiltBlocks);
        for (int k = 0; k < rebuiltFirst.Count; k++)
        {
            Assert.Equal(polygons[k], Snapshot(grid.Block(rebuiltFirst[k])));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Repeating_a_cut_on_dug_sand_does_not_grow_the_outlines(float epsilonPercent)
    {
        // A drill that has stopped keeps cutting the same circle; its blocks must not collect points.
        TerrainGrid grid = Slab(epsilonPercent: epsilonPercent);
        // The fixed seed gives the same 20 cuts on every run, with centres at least one unit
        // inside the slab and radii from 0.3 to 1.3.
        var random = new Random(5);
        for (int c = 0; c < 20; c++)
        {
            var centre = new Vector2(1 + (float)random.NextDouble() * 10, 1 + (float)random.NextDouble() * 18);
            var clip = new CircleClip(centre, 0.3f + (float)random.NextDouble(), 32);
            grid.ExecuteClip(clip, ClipType.Difference);
            // Cut twice before measuring, so that the baseline is the settled outline and not the
            // one straight after fresh sand was removed.
            grid.ExecuteClip(clip, ClipType.Difference);
            int settledPoints = StoredPoints(grid);
            var settledArea = grid.RebuiltBlocks.Select(i => MeshMeasure.PolygonArea(grid.Block(i))).ToList();
            for (int k = 0; k < 10; k++)
            {
                grid.ExecuteClip(clip, ClipType.Difference);
                // Rounding may nudge a point by a unit; it must not add points or sand.
                Assert.True(StoredPoints(grid) <= settledPoints, $"cut {c}, repeat {k}: {StoredPoints(grid)} points, settled at {settledPoints}");
                var area = grid.RebuiltBlocks.Select(i => MeshMeasure.PolygonArea(grid.Block(i))).ToList();
                // Zip pairs areas by position, which works because the same clip visits the same
                // blocks in the same order each time.
                Assert.All(area.Zip(settledArea), pair => Assert.Equal(pair.Second, pair.First, 1e-4));
            }
        }
    }

    /// <summary>
    /// Counts only the blocks visited by the latest cut, so two counts can be compared only when
    /// the same clip was used for both.
    /// </summary>
    private static int StoredPoints(TerrainGrid grid) => grid.RebuiltBlocks.Sum(i => grid.Block(i).polygons.Sum(p => p.Count));

    [Fact]
    public void Only_the_outer_border_of_an_untouched_slab_has_walls()
    {
        TerrainGrid grid = Slab(3, 2, blockSize: 1.5f);
        double length = 0;
        for (int i = 0; i < grid.BlockCount; i++)
        {
            foreach (var (a, b, normal) in MeshMeasure.Walls(grid.Block(i)))
            {
                // Exact comparison is possible because 0, 3 and 4.5 have exact float values. A
                // wall counts as border only if both its ends lie on the same side.
                bool onBorder = (a.X == 0 && b.X == 0) || (a.X == 4.5f && b.X == 4.5f) || (a.Y == 0 && b.Y == 0) || (a.Y == 3 && b.Y == 3);
                Assert.True(onBorder, $"wall off the border: {a} - {b}");
                // Border walls face out of the slab.
                Vector2 outward = (a + b) / 2 - new Vector2(2.25f, 1.5f);
                Assert.True(Vector2.Dot(outward, new Vector2(normal.X, normal.Y)) > 0);
                length += Vector2.Distance(a, b);
            }
        }
        // The slab is 3 * 1.5 = 4.5 wide and 2 * 1.5 = 3 high, so its walls add up to 15, with no
        // side missing or doubled.
        Assert.Equal(2 * (4.5 + 3), length, 4);
    }

    [Fact]
    public void With_epsilon_zero_no_point_is_removed()
    {
        TerrainGrid grid = Slab(epsilonPercent: 0f);
        var clip = new CircleClip(new Vector2(3.5f, 3.5f), 1.2f, 64);
        // Copies each path point by point, because the expected result has to be worked out from
        // the sand as it was before the cut.
        var before = Enumerable.Range(0, grid.BlockCount).Select(i => new Paths64(grid.Block(i).polygons.Select(p => new Path64(p)))).ToList();

        int total = grid.ExecuteClip(clip, ClipType.Difference);

        Assert.Equal(0, grid.Epsilon);
        int stored = 0;
        foreach (int i in grid.RebuiltBlocks)
        {
            // Clipper's own answer for the block. With simplification off, the grid must store
            // just as many points, and its returned total must be their sum.
            Paths64 expected = Clipper.Difference(before[i], new Paths64 { clip.GetVertices() }, FillRule.NonZero);
            Assert.Equal(expected.Sum(p => p.Count), grid.Block(i).polygons.Sum(p => p.Count));
            stored += grid.Block(i).polygons.Sum(p => p.Count);
        }
        Assert.Equal(total, stored);
    }

    [Fact]
    public void Simplification_keeps_fewer_points_but_never_moves_seam_points()
    {
        TerrainGrid grid = Slab(epsilonPercent: 2f);
        var clip = new CircleClip(new Vector2(3f, 3f), 1.2f, 128);
        int total = grid.ExecuteClip(clip, ClipType.Difference);

        int stored = grid.RebuiltBlocks.Sum(i => grid.Block(i).polygons.Sum(p => p.Count));
        // The returned total counts points before simplification, so a 128-point circle at 2
        // percent must leave fewer stored than returned.
        Assert.True(stored < total, $"{stored} stored of {total}");
        // Seam x = 3 between blocks (2, 2) and (3, 2): both sides keep the same points on it.
        Assert.Equal(SeamPoints(grid.Block(2, 2), x: 300000), SeamPoints(grid.Block(3, 2), x: 300000));
    }

    [Fact]
    public void A_cut_inside_one_block_leaves_a_hole_that_is_drawn_and_walled_as_a_hole()
    {
        TerrainGrid grid = Slab(3, 3, blockSize: 4f);
        // The middle block spans 4 to 8 both ways, so a circle of radius 1 at (6, 6) touches none
        // of its edges and leaves a true hole.
        var centre = new Vector2(6f, 6f);
        grid.ExecuteClip(new CircleClip(centre, 1f, 32), ClipType.Difference);

        BlockGeometry block = grid.Block(1, 1);
        Assert.Equal(2, block.polygons.Count);
        // Winding tells the two outlines apart: the sand's border is positive and the hole
        // negative, which lets summed areas subtract the hole.
        Assert.Single(block.polygons, p => !Clipper.IsPositive(p));
        double sand = MeshMeasure.PolygonArea(block);
        // A many-sided circle is smaller than the true one, so slightly more than 16 - pi remains;
        // the upper limit leaves room for points dropped by simplification.
        Assert.InRange(sand, 16 - Math.PI, 16 - Math.PI * 0.97);
        Assert.Equal(sand, MeshMeasure.FrontArea(block), AREA_TOLERANCE);
        Assert.False(MeshMeasure.FrontCovers(block, centre));
        // This point is about 0.91 from the centre, near the rim but still in the hole, while the
        // next one, at 1.2, is on sand.
        Assert.False(MeshMeasure.FrontCovers(block, centre + new Vector2(0.9f, 0.1f)));
        Assert.True(MeshMeasure.FrontCovers(block, centre + new Vector2(1.2f, 0f)));

        var walls = MeshMeasure.Walls(block);
        Assert.NotEmpty(walls);
        foreach (var (a, b, normal) in walls)
        {
            Assert.InRange(Vector2.Distance(a, centre), 0.97f, 1.001f);
            Assert.True(Vector2.Dot(new Vector2(normal.X, normal.Y), centre - (a + b) / 2) > 0, "hole wall faces into the hole");
        }
    }

    [Fact]
    public void Later_cuts_on_a_holed_block_keep_the_sand_exact()
    {
        TerrainGrid grid = Slab(3, 3, blockSize: 4f, epsilonPercent: 0f);
        var cuts = new[]
        {
            new CircleClip(new Vector2(6f, 6f), 1f, 32),      // hole
            new CircleClip(new Vector2(5f, 7f), 0.5f, 16),    // a second hole
            new CircleClip(new Vector2(6.8f, 6f), 0.6f, 24),  // widens the first hole
            new CircleClip(new Vector2(6f, 8.2f), 1f, 32),    // opens the first hole across the block's top seam
        };
        var removed = new Paths64();
        foreach (CircleClip cut in cuts)
        {
            grid.ExecuteClip(cut, ClipType.Difference);
            removed.Add(cut.GetVertices());
            // The middle block, 4 to 8 units, in Clipper's whole numbers. All cuts so far are
            // taken from this fresh square at once, so errors that build up in the grid from cut
            // to cut would show as a difference.
            var square = new Paths64 { Clipper.MakePath(new long[] { 400000, 400000, 800000, 400000, 800000, 800000, 400000, 800000 }) };
            double expected = Clipper.Area(Clipper.Difference(square, removed, FillRule.NonZero)) / 1e10;

            BlockGeometry block = grid.Block(1, 1);
            Assert.Equal(expected, MeshMeasure.PolygonArea(block), 6);
            Assert.Equal(expected, MeshMeasure.FrontArea(block), AREA_TOLERANCE);
            Assert.False(MeshMeasure.FrontCovers(block, cut.m_clipPosition));
        }
    }

    [Fact]
    public void Every_triangle_faces_the_open_side()
    {
        TerrainGrid grid = Slab(4, 4);
        grid.ExecuteClip(new CircleClip(new Vector2(2f, 2f), 1.2f, 32), ClipType.Difference);
        grid.ExecuteClip(new CircleClip(new Vector2(2f, 3.9f), 0.5f, 16), ClipType.Difference);

        for (int i = 0; i < grid.BlockCount; i++)
        {
            BlockGeometry block = grid.Block(i);
            for (int t = 0; t < block.FrontTriangles.Count; t += 3)
            {
                Vector3 facing = MeshMeasure.Facing(block, block.FrontTriangles, t);
                // Fronts must look along -z to within about 2.6 degrees; a triangle wound the
                // wrong way would give +1.
                Assert.True(facing.Z < -0.999f, $"front triangle of block {i} faces {facing}");
            }
            for (int t = 0; t < block.SideTriangles.Count; t += 3)
            {
                Vector3 facing = MeshMeasure.Facing(block, block.SideTriangles, t);
                // The stored normal of the triangle's first corner. The 0.9 limit below lets it
                // lean about 26 degrees from the face, and a facing Z of 0 keeps the wall upright
                // to the front.
                Vector3 normal = block.Normals[block.SideTriangles[t]];
                // Normals are shared across gentle turns for round shading, so they lean up to half a turn from the face.
                Assert.True(Vector3.Dot(facing, normal) > 0.9f, $"wall triangle of block {i} faces {facing}, normal {normal}");
                Assert.Equal(0f, facing.Z, 5);
            }
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 2.5f)]
    [InlineData(3f, 0.6f)]
    public void A_long_random_drag_keeps_every_block_drawn_exactly_over_its_sand(float epsilonPercent, float blockSize)
    {
        // The casts round down, so blocks of 2.5 units give 4 columns and 8 rows, a slab only 10
        // units wide, and the drag then also runs beside it.
        TerrainGrid grid = new(blockSize, (int)(12 / blockSize), (int)(20 / blockSize), epsilonPercent, 1f);
        var random = new Random(1234);
        var position = new Vector2(6f, 19f);
        for (int step = 0; step < 150; step++)
        {
            // Subtracting 0.6 and not 0.5 makes the drag sink by 0.08 per step on average, about
            // 12 units in 150 steps, so it works down through the slab.
            position += new Vector2((float)(random.NextDouble() - 0.5) * 1.2f, (float)(random.NextDouble() - 0.6) * 0.8f);
            // The drag may stray one unit outside the 12 by 20 area, so cuts across the border and
            // cuts that miss the slab come up as well.
            position = Vector2.Clamp(position, new Vector2(-1f, -1f), new Vector2(13f, 21f));
            float radius = 0.3f + (float)random.NextDouble();
            grid.ExecuteClip(new CircleClip(position, radius, 32), ClipType.Difference);

            foreach (int i in grid.RebuiltBlocks)
            {
                BlockGeometry block = grid.Block(i);
                // Drawn area must match the outline after each single step; checking only at the
                // end could hide a bad triangulation that a later cut removed.
                Assert.Equal(MeshMeasure.PolygonArea(block), MeshMeasure.FrontArea(block), AREA_TOLERANCE);
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(1f, 1f, true)]
    public void Every_cut_leaves_the_sand_and_returns_the_total_the_clipper_gives_on_every_block_it_visits(float epsilonPercent, float blockSize, bool squares)
    {
        TerrainGrid grid = new(blockSize, (int)(12 / blockSize), (int)(20 / blockSize), epsilonPercent, 1f);
        var random = new Random(77);
        var position = new Vector2(6f, 19f);
        for (int step = 0; step < 300; step++)
        {
            position += new Vector2((float)(random.NextDouble() - 0.5) * 0.8f, (float)(random.NextDouble() - 0.6) * 0.5f);
            position = Vector2.Clamp(position, new Vector2(-1f, -1f), new Vector2(13f, 21f));
            float size = 0.3f + (float)random.NextDouble();
            IClip clip = squares
                ? new RectangleClip(Box(position.X - size, position.Y - size, position.X + size, position.Y + size))
                : new CircleClip(position, size, 32);
            // Every block is copied before each cut, as the test cannot tell beforehand which ones
            // will be visited.
            var before = new Paths64[grid.BlockCount];
            for (int i = 0; i < grid.BlockCount; i++)
            {
                before[i] = new Paths64(grid.Block(i).polygons.Select(p => new Path64(p)));
            }

            int total = grid.ExecuteClip(clip, ClipType.Difference);

            int expectedTotal = 0;
            foreach (int i in grid.RebuiltBlocks)
            {
                Paths64 left = Clipper.Difference(before[i], new Paths64 { clip.GetVertices() }, FillRule.NonZero);
                // Points of visited blocks count toward the total even where the cut altered
                // nothing, and they are counted as Clipper returns them, before simplification.
                expectedTotal += left.Sum(p => p.Count);
                bool changed = grid.ChangedBlocks.Contains(i);
                // A block is listed as changed exactly when Clipper's result differs from its
                // earlier outline, so a visit alone must not mark it.
                Assert.Equal(!TerrainGrid.OutlinesMatch(left, before[i]), changed);
                if (!changed)
                {
                    // An unaltered block must keep its stored outline; simplifying it again on
                    // each visit would slowly wear the sand away.
                    Assert.True(TerrainGrid.OutlinesMatch(grid.Block(i).polygons, before[i]), $"block {i} changed at step {step}");
                }
            }
            Assert.Equal(expectedTotal, total);
        }
    }

    /// <summary>
    /// Writes each outline as text with its points in stored order, so a moved, added or reordered
    /// point makes two snapshots differ.
    /// </summary>
    private static List<string> Snapshot(BlockGeometry block)
    {
        return block.polygons.Select(p => string.Join(' ', p.Select(q => $"{q.X},{q.Y}"))).ToList();
    }

    /// <summary>
    /// Sorted and without repeats, because the blocks on either side of a seam meet its points in
    /// different order. The x is in Clipper units, 300000 for x = 3.
    /// </summary>
    private static List<long> SeamPoints(BlockGeometry block, long x)
    {
        return block.polygons.SelectMany(p => p).Where(p => p.X == x).Select(p => p.Y).Distinct().OrderBy(y => y).ToList();
    }

    /// <summary>A rectangular cut given by its bounds.</summary>
    private sealed class RectangleClip : IClip
    {
        private readonly ClipBounds m_bounds;

        public RectangleClip(ClipBounds bounds)
        {
            m_bounds = bounds;
        }

        public ClipBounds GetBounds() => m_bounds;

        /// <summary>
        /// Goes round from the lower left corner by way of the upper left. The tests' own Clipper
        /// calls use the non-zero rule, under which the direction does not matter for a single
        /// outline.
        /// </summary>
        public Path64 GetVertices()
        {
            Vector2 l = m_bounds.lowerPoint, u = m_bounds.upperPoint;
            return new Path64
            {
                VectorEx.ToVector2i(l), VectorEx.ToVector2i(new Vector2(l.X, u.Y)),
                VectorEx.ToVector2i(u), VectorEx.ToVector2i(new Vector2(u.X, l.Y)),
            };
        }

        /// <summary>
        /// The overlap test wants a centre and half sizes, so bounds from 2.3 to 4.7 become centre
        /// 3.5 and half width 1.2.
        /// </summary>
        public bool CheckBlockOverlapping(Vector2 p, float size)
        {
            Vector2 centre = (m_bounds.lowerPoint + m_bounds.upperPoint) / 2;
            Vector2 half = (m_bounds.upperPoint - m_bounds.lowerPoint) / 2;
            return ClipShapes.BoxOverlapsBlock(centre, half.X, half.Y, p, size);
        }
    }
}
