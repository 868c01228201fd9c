using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Tests.Terrain;

public sealed class TerrainPhysicsTests : TerrainTestBase
{
    [Fact]
    public void A_ball_rests_on_untouched_sand_and_falls_through_a_tunnel_cut_under_it()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 8, rows: 10);
        Rigidbody resting = DropBall(new Vector3(2f, 10.6f, 0.5f));
        Rigidbody falling = DropBall(new Vector3(6f, 10.6f, 0.5f));
        Host.RunFrames(60);
        Assert.InRange(resting.Transform.Position.Y, 10.25f, 10.35f);
        Assert.InRange(falling.Transform.Position.Y, 10.25f, 10.35f);

        var clip = new CircleClip(Vector2.Zero, 0.6f, 32);
        for (float y = 10.5f; y > 1f; y -= 0.2f)
        {
            clip.m_clipPosition = new Vector2(6f, y);
            terrain.ExecuteClip(clip, ClipType.Difference);
        }
        Host.RunFrames(120);

        Assert.InRange(resting.Transform.Position.Y, 10.25f, 10.35f);
        // The last cut centres at about y = 1.1, so the tunnel's round end is at 0.5: the ball lies in it.
        Assert.InRange(falling.Transform.Position.Y, 0.75f, 0.9f);
        Assert.InRange(falling.Transform.Position.X, 5.7f, 6.3f);
        Assert.InRange(falling.Transform.Position.Z, 0f, 1f);
    }

    [Fact]
    public void A_hole_inside_one_block_collides_as_a_hole()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 3, rows: 3, blockSize: 4f);
        terrain.ExecuteClip(new CircleClip(new Vector2(6f, 6f), 1f, 32), ClipType.Difference);
        Assert.Equal(2, terrain.blocks[4].Polygons.Count);
        Rigidbody ball = DropBall(new Vector3(6f, 6.2f, 0.5f));

        Host.RunFrames(120);

        // It drops to the bottom of the hole and stays inside it.
        Assert.InRange(ball.Transform.Position.Y, 5.25f, 5.4f);
        Assert.InRange(ball.Transform.Position.X, 5.9f, 6.1f);
    }

    [Fact]
    public void A_block_with_no_sand_left_has_no_collider()
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 4, rows: 4);
        DestructibleBlock block = terrain.blocks[4 * 1 + 1];
        Assert.NotNull(block.Collider);

        terrain.ExecuteClip(new CircleClip(new Vector2(1.5f, 1.5f), 0.8f, 32), ClipType.Difference);

        Assert.Empty(block.Polygons);
        Assert.Null(block.Collider);
        Assert.Null(block.GetComponent<MeshCollider>());
    }

    /// <summary>
    /// A 3 x 3 slab of 4-unit blocks placed at (-4, 2): a round hole inside the middle block, and the middle column's
    /// top block cut away exactly, so its left neighbour's sand ends on the seam. Points are world x, y.
    /// </summary>
    [Theory]
    [InlineData(2f, 8f, false)]    // in the hole
    [InlineData(2f, 9.5f, true)]   // sand round the hole
    [InlineData(2f, 12f, false)]   // in the cut-away block
    [InlineData(0f, 12f, true)]    // on the seam the cut-away block shares with its sand-filled neighbour
    [InlineData(-3f, 3f, true)]    // an untouched corner block
    [InlineData(-5f, 3f, false)]   // off the slab
    public void Sand_at_a_point_of_the_face_is_what_the_blocks_outlines_and_holes_hold(float x, float y, bool sand)
    {
        DestructibleTerrain terrain = MakeTerrain(columns: 3, rows: 3, blockSize: 4f, position: new Vector3(-4f, 2f, 0f));
        terrain.ExecuteClip(new CircleClip(new Vector2(6f, 6f), 1f, 64), ClipType.Difference);
        var square = new Path64 { new(400000, 800000), new(800000, 800000), new(800000, 1200000), new(400000, 1200000) };
        terrain.ExecuteClip(new PathClip(square), ClipType.Difference);
        Assert.Equal(2, terrain.blocks[4].Polygons.Count);
        Assert.Empty(terrain.blocks[7].Polygons);

        Assert.Equal(sand, terrain.HasSandAt(new Vector3(x, y, 0.3f)));
    }
}
