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
}
