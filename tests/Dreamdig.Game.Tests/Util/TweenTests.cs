/*
 * Checks the tween extensions and the coroutine helpers step by step. Starting a tween runs its
 * first step inside the call, and later steps follow one per host frame, so after n frames a tween
 * has taken up to n + 1 steps. Most tests start one or more tweens, run a counted number of
 * frames, and compare the reported values, the finish callback and the final state of the object.
 * Stopping a tween, destroying its target and changing Time.TimeScale are done between frames, to
 * show what a running tween does about them.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Util;
using HXCore;

namespace Dreamdig.Game.Tests.Util;

/// <summary>Tweens on the persistent runner, at a quarter of a second per frame so every step is on a round number.</summary>
public sealed class TweenTests : UtilHostFixture
{
    /// <summary>
    /// Four units along X, so a linear move of one second covers one unit per frame.
    /// </summary>
    private static readonly Vector3 Target = new(4f, 0f, 0f);

    public TweenTests() : base(frameTime: 0.25f)
    {
    }

    [Fact]
    public void A_move_of_one_second_eases_four_steps_clamps_the_fifth_and_snaps_with_one_callback_in_the_sixth()
    {
        var box = new GameObject("box");
        var seen = new List<float>();
        int finished = 0;

        Routine tween = box.Transform.AutoMoveTo(Vector3.Zero, Target, 1f, HXEase.Type.LINEAR, p => seen.Add(p.X), () => finished++, clamp: true);
        Host.RunFrames(4);

        // The call itself takes the step to 0.25 s, and the four frames take those to 0.5, 0.75, 1
        // and 1.25 s. The time has to pass the duration before the loop ends, so a fifth step is
        // made at 1.25 s, and clamping holds it at 4.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f }, seen);
        Assert.Equal(0, finished);
        Assert.True(tween.IsRunning);

        Host.RunFrame();
        Assert.Equal(1, finished);
        Assert.Equal(Target, box.Transform.Position);
        // The closing snap sets the position without reporting it to the step callback, so the
        // count stays at five.
        Assert.Equal(5, seen.Count);
        Assert.False(tween.IsRunning);

        Host.RunFrames(3);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_overshooting_curve_passes_the_target_only_without_clamping(bool clamp, bool overshoots)
    {
        var box = new GameObject("box");
        float furthest = 0f;

        box.Transform.AutoMoveTo(Vector3.Zero, Target, 2f, HXEase.Type.OUT_BACK, p => furthest = MathF.Max(furthest, p.X), clamp: clamp);
        Host.RunFrames(12);

        // OUT_BACK reaches about 1.088 halfway, which is about 4.35 on a way of 4. The small
        // margin keeps rounding from counting as an overshoot. The final snap puts the object on
        // the target in both cases.
        Assert.Equal(overshoots, furthest > Target.X + 1e-4f);
        Assert.Equal(Target, box.Transform.Position);
    }

    [Fact]
    public void A_stopped_tween_leaves_its_object_where_it_was_and_never_calls_back()
    {
        var box = new GameObject("box");
        int finished = 0;

        Routine tween = box.Transform.AutoMoveToLocal(Vector3.Zero, Target, 1f, HXEase.Type.LINEAR, finishedCallback: () => finished++);
        Host.RunFrame();
        Vector3 stoppedAt = box.Transform.LocalPosition;
        CoroutineHelper.Stop(tween);
        Host.RunFrames(8);

        // One step in the call and one in the frame make half a second, so the object has gone
        // half of the way.
        Assert.Equal(new Vector3(2f, 0f, 0f), stoppedAt);
        Assert.Equal(stoppedAt, box.Transform.LocalPosition);
        Assert.Equal(0, finished);
    }

    /// <summary>Duration, frames to run after the start, and whether the callback has run by then.</summary>
    [Theory]
    [InlineData(-1f, 0, true)]
    [InlineData(0f, 0, false)]
    [InlineData(0f, 1, true)]
    public void A_negative_duration_finishes_in_the_first_step_and_a_zero_one_in_the_next_frame(float duration, int frames, bool done)
    {
        var box = new GameObject("box");
        int finished = 0;

        box.Transform.AutoScaleTo(Vector3.One, new Vector3(3f), duration, HXEase.Type.LINEAR, finishedCallback: () => finished++, clamp: true);
        Host.RunFrames(frames);

        Assert.Equal(done ? 1 : 0, finished);
        // The scale is at its end even when the callback is still to come: with a duration of
        // zero, the clamped first step already lands on the target, and the finish follows a frame
        // later.
        Assert.Equal(new Vector3(3f), box.Transform.LocalScale);
    }

    [Fact]
    public void A_number_reports_its_end_only_when_the_last_eased_step_reaches_it()
    {
        var clamped = new List<float>();
        var unclamped = new List<float>();
        int finished = 0;

        AutoExtensions.AutoLerpTo(0f, 10f, 0.9f, clamped.Add, () => finished++, HXEase.Type.LINEAR, clamp: true);
        CoroutineHelper.Run(CoroutineUtils.LerpFloat(0f, 10f, 0.9f, unclamped.Add, null, HXEase.Type.IN_QUAD));
        Host.RunFrames(6);

        Assert.Equal(10f, clamped[^1]);
        Assert.Equal(1, finished);
        // Steps at 0.25, 0.5, 0.75 and 1 s pass the 0.9 s duration at the fourth. Unclamped
        // progress is then 1 / 0.9, about 1.11, and IN_QUAD squares it, so the last value is about
        // 12.3.
        Assert.Equal(4, unclamped.Count);
        Assert.True(unclamped[^1] > 10f, "without clamping the last step eases past the end and nothing snaps it back");
    }

    [Fact]
    public void A_rotation_ends_when_its_time_reaches_the_duration()
    {
        var box = new GameObject("box");
        var angles = new List<Vector3>();
        int finished = 0;

        box.Transform.AutoRotateTo(new Vector3(0f, 0f, 90f), 1f, HXEase.Type.LINEAR, angles.Add, () => finished++);
        Host.RunFrames(3);
        Assert.Equal(0, finished);
        Host.RunFrame();

        Assert.Equal(1, finished);
        // Four steps for one second, where a move of the same length takes five: a rotation stops
        // once its time equals the duration, while a move goes on until it is past it.
        Assert.Equal(4, angles.Count);
        Assert.Equal(90f, angles[^1].Z, 3);
        Assert.All(angles, a => Assert.InRange(a.Z, 0f, 360f));
        Assert.Equal(90f, MathHelper.NormalizeAngle(Quat.ToEuler(box.Transform.Rotation).Z), 3);
    }

    [Fact]
    public void A_speed_rotation_writes_its_start_at_once_and_snaps_after_a_whole_turn_of_progress()
    {
        var box = new GameObject("box");
        int writes = 0;
        int finished = 0;

        box.Transform.AutoRotate(new Vector3(0f, 0f, -90f), 2f, HXEase.Type.LINEAR, _ => writes++, () => finished++);
        Assert.Equal(1, writes);
        Host.RunFrame();
        // The second argument is a speed, not a duration. One frame adds 0.25 x 2 = 0.5 of
        // progress, so half of -90 degrees is done, which reads as 315. The next frame brings
        // progress to 1 and ends the turn at 270.
        Assert.Equal(315f, MathHelper.NormalizeAngle(Quat.ToEuler(box.Transform.Rotation).Z), 3);
        Host.RunFrame();

        Assert.Equal(1, finished);
        Assert.Equal(270f, MathHelper.NormalizeAngle(Quat.ToEuler(box.Transform.Rotation).Z), 3);
    }

    [Fact]
    public void A_graphic_fades_its_alpha_keeping_the_colour_it_had_when_asked()
    {
        var panel = new GameObject("panel");
        Image image = panel.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        var alphas = new List<float>();

        image.AutoLerpAlphaTo(1f, 0f, 0.5f, HXEase.Type.LINEAR, alphas.Add, clamp: true);
        // Overwrites the colour while the tween is running. The tween keeps the red, green and
        // blue it found at the start and writes them back with each alpha, so this white is lost.
        image.Color = new Color(1f, 1f, 1f, 1f);
        group.AutoLerpAlphaTo(0f, 1f, 0.5f, HXEase.Type.LINEAR, clamp: true);
        Host.RunFrames(3);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(new[] { 0.5f, 0f, 0f }, alphas);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly_and_leaves_the_others_running()
    {
        var doomed = new GameObject("doomed");
        var survivor = new GameObject("survivor");
        int finished = 0;

        doomed.Transform.AutoMoveTo(Vector3.Zero, Target, 1f, HXEase.Type.LINEAR, finishedCallback: () => finished++);
        survivor.Transform.AutoMoveTo(Vector3.Zero, Target, 1f, HXEase.Type.LINEAR, finishedCallback: () => finished++);
        GameObject.Destroy(doomed);
        Host.RunFrames(8);

        // Both tweens share the counter, so 1 means that only the survivor reported its end.
        Assert.Equal(1, finished);
        Assert.Equal(Target, survivor.Transform.Position);
        Assert.DoesNotContain(DebugLog.Recent, line => line.Contains("failed"));
    }

    [Fact]
    public void The_one_call_number_tween_stands_still_while_the_game_is_paused()
    {
        float value = -1f;
        Time.TimeScale = 0f;
        // Lets a frame pass at scale zero before the tween starts. Its first step runs inside the
        // call and uses the current frame's time, which would otherwise still be a quarter of a
        // second.
        Host.RunFrame();

        AutoExtensions.AutoLerpTo(0f, 1f, 1f, v => value = v, null, HXEase.Type.LINEAR, clamp: true);
        Host.RunFrames(4);
        // The value moved from -1 to 0, so the first step did run and wrote the start value. It
        // then added no time until the scale was restored.
        Assert.Equal(0f, value);

        Time.TimeScale = 1f;
        Host.RunFrames(4);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    public void Waiting_frames_calls_back_after_that_many_frames_and_at_once_for_none(int frames, int framesBeforeCallback)
    {
        bool called = false;

        CoroutineHelper.Run(CoroutineUtils.WaitFrames(frames, () => called = true));
        for (int i = 0; i < framesBeforeCallback; i++)
        {
            // Checked before each frame, so a callback that comes a frame early fails here. For
            // zero or a negative count the loop is skipped, and the callback must have run inside
            // the Run call.
            Assert.False(called);
            Host.RunFrame();
        }

        Assert.True(called);
    }

    [Fact]
    public void Delays_wait_game_time_or_real_time()
    {
        bool game = false;
        bool real = false;

        CoroutineHelper.Run(CoroutineUtils.Delay(0.5f, () => game = true));
        CoroutineHelper.Run(CoroutineUtils.DelayRealtime(0.5f, () => real = true));
        Time.TimeScale = 0f;
        // Three frames make 0.75 s, more than either delay. Game time stands still at scale zero,
        // so only the real-time delay can run out.
        Host.RunFrames(3);

        Assert.False(game);
        Assert.True(real);
    }
}
