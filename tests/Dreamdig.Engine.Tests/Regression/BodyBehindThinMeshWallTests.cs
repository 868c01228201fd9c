using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Tests.Physics;

namespace Dreamdig.Engine.Tests.Regression;

/// <summary>
/// Symptom: a small body shot hard at the sand, or squeezed into it by something heavy, ended up behind a
/// terrain wall (the walls have no thickness) and fell out of the slab for good. The squeeze is what the
/// tunnel guard catches (continuous collision alone lets the ball through); the straight shot is caught by
/// continuous collision.
/// </summary>
public sealed class BodyBehindThinMeshWallTests : PhysicsTestBase
{
    [Theory]
    [InlineData(-120f)]
    [InlineData(-400f)]
    public void A_ball_shot_straight_into_the_sand_floor_stays_on_its_open_side(float downSpeed)
    {
        SlabFixture.MeshFloor(-2f, 2f, 1f, cells: 4);
        SlabFixture.Walls(-2f, 2f, 1f, 4f);
        Rigidbody ball = DynamicSphere(new Vector3(0.1f, 0.3f, 0.5f), 0.05f);
        ball.Velocity = new Vector3(0f, downSpeed, 0f);

        for (int frame = 0; frame < 60; frame++)
        {
            Steps(1);
            Assert.True(ball.Transform.Position.Y > -0.01f, $"frame {frame}: the ball went through the floor to y = {ball.Transform.Position.Y}");
        }
        Assert.InRange(ball.Transform.Position.Y, 0f, 0.2f);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(2000f)]
    public void A_small_ball_squeezed_by_a_heavy_block_stays_on_the_floors_open_side(float blockMass)
    {
        SlabFixture.MeshFloor(-2f, 2f, 1f, cells: 4);
        SlabFixture.Walls(-2f, 2f, 1f, 4f);
        Rigidbody ball = DynamicSphere(new Vector3(0.3f, 0.05f, 0.5f), 0.02f, mass: 0.05f);
        Rigidbody block = DynamicBox(new Vector3(0.3f, 0.6f, 0.5f), new Vector3(1.2f, 1f, 0.9f), mass: blockMass);
        block.Velocity = new Vector3(0f, -20f, 0f);

        for (int frame = 0; frame < 120; frame++)
        {
            block.AddForce(new Vector3(0f, -50f * blockMass, 0f));
            Steps(1);
            Assert.True(ball.Transform.Position.Y > -0.01f, $"frame {frame}: the ball was squeezed through the floor to y = {ball.Transform.Position.Y}");
        }
        Assert.True(Physics.TunnelCorrections > 0, "the guard, not luck, kept the ball in front");
    }
}
