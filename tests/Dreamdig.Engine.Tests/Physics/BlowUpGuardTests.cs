/*
 * Checks that physics puts a body back at its last sane pose when its speed, spin or position
 * becomes absurd, and leaves ordinary motion alone. Each test builds a small scene, usually lets
 * it run for some steps so that a good pose exists, then disturbs the ball and steps once.
 * BlowUpResets and the log show whether the guard acted.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class BlowUpGuardTests : PhysicsTestBase
{
    /// <summary>
    /// The spun case carries a zero vector because the test recognises it by name and sets an
    /// angular speed instead.
    /// </summary>
    public static TheoryData<string, Vector3> Absurd => new()
    {
        { "flung", new Vector3(5.8e8f, 0f, 0f) },
        { "just past the limit", new Vector3(0f, BlowUpGuard.MAX_SPEED * 1.5f, 0f) },
        { "spun", new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void A_body_at_an_absurd_speed_is_put_back_at_its_last_sane_pose_at_rest_and_logged(string how, Vector3 velocity)
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Rigidbody ball = DynamicSphere(new Vector3(0, 0.5f, 0), 0.5f);
        Steps(60);
        Vector3 rest = ball.Position;

        if (how == "spun")
        {
            // Raised first so that the body's own cap does not cut the spin below the guard's
            // limit.
            ball.MaxAngularVelocity = 1e9f;
            ball.AngularVelocity = new Vector3(0, 0, BlowUpGuard.MAX_ANGULAR_SPEED * 4f);
        }
        else
        {
            ball.Velocity = velocity;
        }
        Steps(1);

        Assert.Equal(1, Physics.BlowUpResets);
        Assert.True(Vector3.Distance(rest, ball.Position) < 1e-3f, $"{how}: left at {ball.Position}, was at {rest}");
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Contains(DebugLog.Recent, l => l.Contains("'Ball'") && l.Contains("put back"));
        // The count must stay at 1, which shows that the restored body does not set off the guard
        // again.
        Steps(30);
        Assert.Equal(1, Physics.BlowUpResets);
    }

    [Fact]
    public void A_reset_is_logged_with_its_frame_and_what_the_body_was_touching()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        Rigidbody ball = DynamicSphere(new Vector3(0, 0.5f, 0), 0.5f);
        Steps(60);
        ball.Velocity = new Vector3(5.8e8f, 0f, 0f);
        // Read before the step, which runs as the next frame; the message must name that one.
        int frame = Host.FrameCount + 1;
        Steps(1);

        string line = Assert.Single(DebugLog.Recent, l => l.Contains("put back"));
        Assert.Contains("'Ball' of scene ", line);
        Assert.Contains($"on frame {frame}", line);
        Assert.Contains("touching 'Floor' (contact normal ", line);
    }

    [Fact]
    public void A_body_carried_absurdly_far_is_put_back()
    {
        Rigidbody ball = DynamicSphere(new Vector3(3, 4, 0), 0.5f);
        // Without gravity the ball hovers, so the pose to return to is exactly its starting point.
        ball.UseGravity = false;
        Steps(10);
        ball.Position = new Vector3(3, BlowUpGuard.MAX_DISTANCE * 2f, 0);
        Steps(1);
        Assert.Equal(1, Physics.BlowUpResets);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), ball.Position) < 1e-3f, $"left at {ball.Position}");
    }

    [Fact]
    public void Ordinary_falls_and_throws_are_left_alone()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        Rigidbody ball = DynamicSphere(new Vector3(0, 100, 0), 0.5f);
        ball.Velocity = new Vector3(60, 0, 0);
        Steps(600);
        Assert.Equal(0, Physics.BlowUpResets);
        // Proves that a fast body was really present, so zero resets cannot come from a ball that
        // hardly moved.
        Assert.True(Physics.FastestBodySpeed > 40f);
    }
}
