/*
 * Checks the smoothing step against a formula worked out separately in doubles, then checks the
 * properties that formula implies: steady approach, a speed limit, no passing of the target, and a
 * vector form that stays on its line. The velocity passed by reference is the state that carries
 * motion from one call to the next, so loops reuse the same variable. The later tests cover the
 * holder types, which keep value and velocity themselves and take the time step from the frame, so
 * the constructor runs a frame first.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Tests.Devices;

public sealed class SmoothingTests : HostedTest
{
    public SmoothingTests() : base("util-tests")
    {
        Host = new HeadlessHost(DataDir);
        // The holders step by the frame's scaled time, which a frame leaves at 1/60 s.
        Host.RunFrame();
    }

    /// <summary>The published critically damped step, in doubles, with the change clamped to maxSpeed × smoothTime.</summary>
    private static (double Value, double Velocity) Reference(double current, double target, double velocity, double smoothTime, double maxSpeed, double dt)
    {
        // For a smooth time of 0.5 and a step of 1/60, omega is 4 and x about 0.067, which gives a
        // decay of about 0.936.
        double omega = 2 / smoothTime;
        double x = omega * dt;
        double decay = 1 / (1 + x + 0.48 * x * x + 0.235 * x * x * x);
        // The step aims at current - change, not at the target, once this clamp bites. In the last
        // data row the gap of -47 is cut to -2 (4 × 0.5), so the step heads for -5 instead of 40.
        // An infinite speed leaves the gap whole.
        double change = Math.Clamp(current - target, -maxSpeed * smoothTime, maxSpeed * smoothTime);
        double temp = (velocity + omega * change) * dt;
        return (current - change + (change + temp) * decay, (velocity - omega * temp) * decay);
    }

    /// <summary>
    /// Reference has no stop at the target, so rows added here must not pass theirs in one step.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 2f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(5f, -3f, 1.5f, 0.3f, float.PositiveInfinity, 1f / 30f)]
    [InlineData(0f, 10f, 0f, 2f, 1f, 1f / 60f)]
    [InlineData(0.2f, 1f, -0.4f, 2f, 1f, 0.1f)]
    [InlineData(-7f, 40f, 3f, 0.5f, 4f, 0.25f)]
    public void One_step_follows_the_critically_damped_formula(float current, float target, float velocity, float smoothTime, float maxSpeed, float dt)
    {
        (double value, double expectedVelocity) = Reference(current, target, velocity, smoothTime, maxSpeed, dt);

        float v = velocity;
        float result = Smoothing.SmoothDamp(current, target, ref v, smoothTime, maxSpeed, dt);

        Assert.Equal(value, result, 4);
        Assert.Equal(expectedVelocity, v, 4);
    }

    [Fact]
    public void Many_steps_arrive_in_about_the_smooth_time_without_overshooting()
    {
        float value = 0f, velocity = 0f;
        float previous = value;
        int frames = 0;
        // The cap ends the loop if the value never arrives; 1000 frames is over 16 seconds, which
        // then fails the range check below.
        while (value < 9.99f && frames < 1000)
        {
            value = Smoothing.SmoothDamp(value, 10f, ref velocity, 0.5f, float.PositiveInfinity, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"frame {frames}: {previous} -> {value}");
            previous = value;
            frames++;
        }
        // Within a few smooth times; a critically damped spring is at 99.9% after about 4.6 smooth times.
        Assert.InRange(frames / 60f, 1.5f, 3f);
    }

    [Fact]
    public void The_speed_limit_holds_the_rate_near_max_speed_and_a_zero_time_step_moves_nothing()
    {
        float value = 0f, velocity = 0f;
        // Ten seconds at one unit per second covers about a tenth of the way, so the gap stays
        // above the clamp of 2 and the limit applies throughout.
        for (int i = 0; i < 600; i++)
        {
            float before = value;
            value = Smoothing.SmoothDamp(value, 100f, ref velocity, 2f, 1f, 1f / 60f);
            Assert.True(value - before <= 1f / 60f * 1.0001f, $"moved {value - before} in one frame");
        }
        Assert.InRange(velocity, 0.99f, 1.0001f);

        // Works on a copy so the velocity before and after the zero step can be compared exactly.
        float still = velocity;
        Assert.Equal(value, Smoothing.SmoothDamp(value, 100f, ref still, 2f, 1f, 0f));
        Assert.Equal(velocity, still);
        // At rest on the target with no time passing, dividing distance by time would be 0/0,
        // hence the NaN check.
        float atRest = 0f;
        Assert.Equal(3f, Smoothing.SmoothDamp(3f, 3f, ref atRest, 2f, 1f, 0f));
        Assert.False(float.IsNaN(atRest));
    }

    [Fact]
    public void A_step_that_would_pass_the_target_stops_on_it()
    {
        // Without the stop, the formula would land near 2.77, well past the target of 1.
        float velocity = 50f;
        Assert.Equal(1f, Smoothing.SmoothDamp(0.9f, 1f, ref velocity, 0.2f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, velocity);

        Vector3 v3 = new(50f, 0f, 0f);
        Assert.Equal(Vector3.One, Smoothing.SmoothDamp(new Vector3(0.9f, 1f, 1f), Vector3.One, ref v3, 0.2f, float.PositiveInfinity, 0.1f));
        Assert.Equal(Vector3.Zero, v3);
    }

    [Fact]
    public void The_vector_step_moves_along_the_line_and_limits_the_length_of_the_change()
    {
        Vector3 velocity = Vector3.Zero;
        Vector3 target = new(30f, 40f, 0f);
        // The target is 50 away and the limit is 5 × 1, so the move must equal a scalar step from
        // 0 toward 5. Clamping per axis would give (5, 5) and leave the line, which the cross
        // product would show.
        Vector3 result = Smoothing.SmoothDamp(Vector3.Zero, target, ref velocity, 1f, 5f, 1f / 60f);

        (double along, _) = Reference(0, 5, 0, 1, double.PositiveInfinity, 1f / 60f);
        Assert.Equal(along, result.Length(), 4);
        Assert.Equal(0f, Vector3.Cross(result, target).Length(), 4);
    }

    [Fact]
    public void The_holders_ease_toward_their_targets_in_frame_time()
    {
        var f = new SmoothDampFloat(2f, 0.5f);
        var v = new SmoothDampVector3(Vector3.Zero, 0.5f);
        float velocity = 0f;
        float expected = Smoothing.SmoothDamp(2f, 4f, ref velocity, 0.5f, float.PositiveInfinity, 1f / 60f);

        Assert.Equal(expected, f.SmoothDamp(4f), 6);
        Assert.Equal(f.CurrentValue, expected, 6);
        // Both holders cover a distance of 2 from rest, so the vector's X equals the distance the
        // float moved.
        Assert.Equal(expected - 2f, v.SmoothDamp(new Vector3(2f, 0f, 0f)).X, 6);

        // Zero would make 2 / smoothTime infinite; the holder must still land on the target in a
        // single step.
        f.SetSmoothTime(0f);
        Assert.Equal(4f, f.SmoothDamp(4f), 3);
    }

    [Fact]
    public void An_angle_turns_the_short_way_round_and_is_never_wrapped()
    {
        var angle = new SmoothDampAngle(350f, 0.2f);
        float previous = 350f;
        for (int i = 0; i < 120; i++)
        {
            float now = angle.SmoothDamp(10f);
            Assert.True(now >= previous, $"frame {i}: {previous} -> {now}");
            previous = now;
        }
        // The short way from 350 to 10 is +20, so the angle settles at 370 rather than 10.
        Assert.Equal(370f, angle.CurrentValue, 2);

        var back = new SmoothDampAngle(10f, 0.2f);
        Assert.True(back.SmoothDamp(350f) < 10f, "from 10 toward 350 is 20 degrees down");
    }
}
