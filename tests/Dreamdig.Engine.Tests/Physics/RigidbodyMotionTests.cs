using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class RigidbodyMotionTests : PhysicsTestBase
{
    [Fact]
    public void A_free_body_falls_with_g_from_the_first_step()
    {
        Rigidbody ball = DynamicSphere(new Vector3(0, 100, 0), 0.5f);

        Steps(60);

        // Semi-implicit Euler: v_n = -g n dt, y_n = y0 - g dt^2 n (n + 1) / 2.
        Assert.Equal(-9.81f, ball.Velocity.Y, 3);
        float expectedY = 100f - 9.81f * DT * DT * 60 * 61 / 2;
        Assert.Equal(expectedY, ball.Transform.Position.Y, 3);
        Assert.Equal(0f, ball.Velocity.X, 6);
    }

    [Fact]
    public void A_box_comes_to_rest_on_a_box_and_falls_asleep()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        Rigidbody box = DynamicBox(new Vector3(0, 2f, 0), Vector3.One);

        Steps(240);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(box.IsSleeping);
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.999f, "the box tipped over");
    }
}
