/*
 * Checks movements and patterns by choosing frame lengths that make each pose easy to work out.
 * Tests put movements on an inactive object through Add, attach a Pattern if they are to be
 * chained, activate the object and run frames. A movement played alone is started with Play and
 * reports its overshoot to a callback; a Pattern starts the movements itself, in the order they
 * were added, and hands the leftover time to the next. A frame length of 0 poses the object
 * without moving time on.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>Movements played alone and chained by a pattern, and a platform moved through the physics step.</summary>
public sealed class PatternMovementTests : DevicesTestBase
{
    /// <summary>A linear movement of <paramref name="type"/> added to <paramref name="go"/> (left inactive so fields can be set first).</summary>
    private static PatternMovement Add(GameObject go, PatternMovement.TYPE type, Vector3 from, Vector3 to, float duration)
    {
        // The order of calls matters when a Pattern is attached, as it plays the movements in the
        // order they were added. The linear curve makes the share of the way equal to the share of
        // the duration, so expected poses are plain proportions.
        PatternMovement m = go.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_initial = from;
        m.m_end = to;
        m.m_duration = duration;
        m.m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return m;
    }


    [Fact]
    public void A_two_second_movement_played_half_a_second_in_starts_a_quarter_of_the_way()
    {
        GameObject go = Inactive("Mover");
        PatternMovement m = Add(go, PatternMovement.TYPE.POSITION, Vector3.Zero, new Vector3(4f, 0f, 0f), 2f);
        go.SetActive(true);
        Host.RunFrame();
        // Starting 0.5 s into 2 s is a quarter of the way, so x is 4 * 0.25 = 1; the frame of no
        // length then applies that pose and adds nothing.
        m.Play(null, 0.5f, 1f);
        Host.FrameTime = 0f;
        Host.RunFrame();
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Two_extra_passes_with_ping_pong_run_forward_back_and_forward_then_call_back_once_with_the_overshoot()
    {
        GameObject go = Inactive("Mover");
        PatternMovement m = Add(go, PatternMovement.TYPE.POSITION, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        // Loops count the passes after the first: 2 gives three passes of 1 s, which the 12 frames
        // of 0.25 s cover exactly.
        m.m_loops = 2;
        m.m_pingpong = true;
        go.SetActive(true);
        Host.RunFrame();
        var overshoots = new List<float>();
        m.Play(overshoots.Add, 0f, 1f);
        Host.Runtime.Time.MaximumDeltaTime = 2f;
        Host.FrameTime = 0.25f;
        var xs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Host.RunFrame();
            xs.Add(MathF.Round(go.Transform.LocalPosition.X, 3));
        }
        // The frame that ends a pass poses its end; the next pass carries on from there.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f }, xs);
        // A quarter of a second has an exact binary value, so the last pass ends right on a frame
        // and the overshoot is exactly 0. The single entry also shows that the callback isn't made
        // at the end of each pass.
        Assert.Equal(new[] { 0f }, overshoots);
        Assert.False(m.IsActive);
    }

    [Fact]
    public void Reversed_rotation_and_scale_blend_from_end_to_start_and_stop_with_reset_puts_the_start_back()
    {
        GameObject go = Inactive("Turner");
        // Turn and scale touch different parts of the transform, so both movements can play on one
        // object at once.
        PatternMovement turn = Add(go, PatternMovement.TYPE.ROTATION, Vector3.Zero, new Vector3(0f, 0f, 90f), 1f);
        turn.m_reversed = true;
        PatternMovement grow = Add(go, PatternMovement.TYPE.SCALE, Vector3.One, new Vector3(3f, 3f, 3f), 1f);
        go.SetActive(true);
        Host.RunFrame();
        turn.Play(null, 0.5f, 1f);
        grow.Play(null, 0.5f, 1f);
        Host.FrameTime = 0f;
        Host.RunFrame();
        // Half way, the blend between 0 and 90 is 45 in either direction, and between 1 and 3 it
        // is 2.
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);

        turn.Stop(reset: true);
        grow.Stop(reset: true);
        // Reset goes back to m_initial even for the reversed turn, not to the 90 degrees from
        // which its reversed play sets out.
        Assert.Equal(0f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void A_pattern_starts_the_next_movement_with_the_time_the_last_one_overshot()
    {
        GameObject go = Inactive("Mover");
        PatternMovement right = Add(go, PatternMovement.TYPE.POSITION, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        PatternMovement up = Add(go, PatternMovement.TYPE.POSITION, new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), 1f);
        go.AddComponent<Pattern>();
        // Raised so that frames of 0.55 s are not shortened, and set before activation because the
        // first frame already plays the pattern.
        Host.Runtime.Time.MaximumDeltaTime = 2f;
        Host.FrameTime = 0.55f;
        go.SetActive(true);
        Host.RunFrame();
        Assert.Equal(0.55f, go.Transform.LocalPosition.X, 4);
        Host.RunFrame();

        Assert.False(right.IsActive);
        Assert.True(up.IsActive);
        // Two frames make 1.1 s: the first movement takes 1 s and the second begins with the
        // remaining 0.1 s, which is posed in the same frame.
        Assert.Equal(0.1f, up.Timer, 4);
        Assert.Equal(new Vector3(1f, 0.1f, 0f), Round(go.Transform.LocalPosition));
        // Round and round without losing time: eight frames are 4.4 s, 0.4 s into the first movement again.
        Host.RunFrames(6);
        Assert.True(right.IsActive);
        Assert.Equal(0.4f, right.Timer, 3);
    }

    [Fact]
    public void A_pattern_offset_beyond_the_first_movement_skips_it_and_starts_the_second_with_the_remainder()
    {
        GameObject go = Inactive("Mover");
        PatternMovement first = Add(go, PatternMovement.TYPE.POSITION, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f);
        PatternMovement second = Add(go, PatternMovement.TYPE.POSITION, new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), 1f);
        Pattern pattern = go.AddComponent<Pattern>();
        pattern.m_timeOffset = 1.3f;
        // With no time passing, the pose and timer below come from the offset alone: 1.3 s less
        // the first movement's 1 s leaves 0.3 s.
        Host.FrameTime = 0f;
        go.SetActive(true);
        Host.RunFrame();

        Assert.False(first.IsActive);
        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.3f, second.Timer, 4);
        Assert.Equal(new Vector3(1f, 0.3f, 0f), Round(go.Transform.LocalPosition));
    }

    [Fact]
    public void A_delay_in_a_pattern_holds_the_previous_pose()
    {
        GameObject go = Inactive("Mover");
        Add(go, PatternMovement.TYPE.POSITION, Vector3.Zero, new Vector3(2f, 0f, 0f), 0.5f);
        // The delay's end points have no effect on the pose; were (1, 1, 1) applied, the held x of
        // 2 would change.
        PatternMovement wait = Add(go, PatternMovement.TYPE.DELAY, Vector3.Zero, Vector3.One, 1f);
        go.AddComponent<Pattern>();
        go.SetActive(true);
        RunSeconds(0.5f);
        Assert.True(wait.IsActive);
        Vector3 held = go.Transform.LocalPosition;
        Assert.Equal(2f, held.X, 3);
        // This stops at 1.4 s, short of the 1.5 s at which the delay ends and the pattern would
        // move on.
        RunSeconds(0.9f);
        Assert.True(wait.IsActive);
        Assert.Equal(held, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_ping_pong_pattern_plays_its_ends_twice_at_the_turns_and_clears_the_movements_own_settings()
    {
        GameObject go = Inactive("Mover");
        PatternMovement[] moves = new PatternMovement[3];
        for (int i = 0; i < 3; i++)
        {
            moves[i] = Add(go, PatternMovement.TYPE.POSITION, new Vector3(i, 0f, 0f), new Vector3(i + 1, 0f, 0f), 1f);
            // Left in place, four extra passes would keep the pattern on one movement for five
            // frames; the pattern must clear them for the order below to hold.
            moves[i].m_loops = 4;
            moves[i].m_playAtStart = true;
        }
        Pattern pattern = go.AddComponent<Pattern>();
        pattern.m_pingpong = true;
        Host.Runtime.Time.MaximumDeltaTime = 2f;
        Host.FrameTime = 1f;
        go.SetActive(true);
        var order = new List<(int, bool)>();
        for (int i = 0; i < 8; i++)
        {
            // Noted before the frame runs, so the first entry is the state before the pattern
            // starts, with index -1. Each 1 s frame then finishes one movement and makes the next
            // current, which is why the second entry is already 1.
            order.Add((pattern.Current, pattern.BackWards));
            Host.RunFrame();
        }
        Assert.All(moves, m => Assert.Equal(0, m.Loops));
        // At a turn the same index comes twice with the direction flipped: 2 forward then 2
        // backward, and later 0 backward then 0 forward.
        Assert.Equal(new[] { (-1, false), (1, false), (2, false), (2, true), (1, true), (0, true), (0, false), (1, false) }, order);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_kinematic_platform_moved_by_a_pattern_carries_a_resting_ball(float frameTime)
    {
        GameObject platform = Inactive("Platform");
        platform.Transform.Position = new Vector3(0f, 1f, 0.5f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.4f, 1f);
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        // Up 2 units and across 3, with a pause between, over and over.
        Add(platform, PatternMovement.TYPE.POSITION, new Vector3(0f, 1f, 0.5f), new Vector3(0f, 3f, 0.5f), 2f);
        Add(platform, PatternMovement.TYPE.DELAY, Vector3.Zero, Vector3.One, 0.5f);
        Add(platform, PatternMovement.TYPE.POSITION, new Vector3(0f, 3f, 0.5f), new Vector3(3f, 3f, 0.5f), 3f);
        platform.AddComponent<Pattern>().m_pingpong = true;
        platform.SetActive(true);

        var ball = new GameObject("Ball");
        // The platform's top is 0.2 above its centre and the ball's radius is 0.3, so a ball 0.5
        // above the platform's centre starts at rest on it.
        ball.Transform.Position = new Vector3(0f, 1.5f, 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        // With its rotation frozen the ball can't roll, so friction has to carry it along when the
        // platform goes sideways.
        body.Constraints = RigidbodyConstraints.FREEZE_ROTATION_X | RigidbodyConstraints.FREEZE_ROTATION_Y | RigidbodyConstraints.FREEZE_ROTATION_Z;
        Host.FrameTime = frameTime;
        float highestSpeed = 0f;
        float lowestGap = float.MaxValue;
        // The three movements last 2 + 0.5 + 3 = 5.5 s; stopping at 5.4 s catches the platform
        // near x 2.9, before the ping-pong turns it back.
        for (float t = 0f; t < 5.4f; t += frameTime)
        {
            Host.RunFrame();
            highestSpeed = MathF.Max(highestSpeed, body.Velocity.Length());
            // Keeps the smallest gap of the whole ride, so a brief sinking on the way up shows
            // even if the ball has recovered by the end.
            lowestGap = MathF.Min(lowestGap, ball.Transform.Position.Y - platform.Transform.Position.Y);
        }

        Assert.True(platform.Transform.Position.X > 2.5f && MathF.Abs(platform.Transform.Position.Y - 3f) < 1e-3f, $"the platform is at {platform.Transform.Position}");
        Vector3 onTop = ball.Transform.Position - platform.Transform.Position;
        Assert.True(MathF.Abs(onTop.X) < 0.2f && MathF.Abs(onTop.Y - 0.5f) < 0.05f, $"the ball was left at {onTop} from the platform");
        Assert.True(lowestGap > 0.4f, $"the ball sank {0.5f - lowestGap} into the platform");
        // The platform moves at 1 unit a second; a ball flung off it would go much faster.
        Assert.True(highestSpeed < 2f, $"the ball reached {highestSpeed} units a second");
    }

    /// <summary>
    /// Drops float error beyond three decimals so that poses can be compared with exact equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
