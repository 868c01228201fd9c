/*
 * Runs the capture scene frame by frame with a hand-driven pointer and checks how holding and
 * letting go steer the dig animation, the time scale, the hint and the ending. The constructor
 * boots the scene for each test, and Hold and LetGo change the pointer and then run frames, so the
 * pointer keeps its state between calls. Frame counts stand for time at 60 frames a second: a
 * speed ramp takes 0.5 seconds, or 30 frames, which is why 40 frames are enough to finish one.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Tests.Flow;
using HXTools;
using HXUserInterface;

namespace Dreamdig.Game.Tests.DevTools;

/// <summary>The shipped capture scene on the headless host, played by holding the pointer down.</summary>
public sealed class CaptureSceneTests : HostedTest
{
    private readonly ManualInput m_input = new();

    public CaptureSceneTests() : base("cpi")
    {
        // The same input object goes to the host and stays in the field, so a press made by a test
        // is what the scene reads on its next frame.
        Host = GameLauncher.CreateHeadless(DataDir, m_input, captureScene: true);
        Host.RunFrames(2);
    }

    public override void Dispose()
    {
        // Makes this test's runtime the current one before the log is closed and the base class
        // tears down the host.
        Runtime.MakeCurrent();
        DebugLog.CloseFile();
        base.Dispose();
    }

    private static T Find<T>() where T : Component => GameObject.FindObjectOfType<T>()!;

    private Animator Dig => Find<TimelinePlayer>().GetComponent<Animator>()!;

    /// <summary>
    /// Leaves the pointer down on return, so two calls in a row make one longer hold.
    /// </summary>
    private void Hold(int frames)
    {
        m_input.Press();
        Host.RunFrames(frames);
    }

    private void LetGo(int frames)
    {
        m_input.Release();
        Host.RunFrames(frames);
    }

    [Fact]
    public void Nothing_moves_until_the_first_press_which_starts_the_timeline_at_full_time_scale()
    {
        CPIAnimationPlayer player = Find<CPIAnimationPlayer>();
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, HXGameplay.SceneHandler.CPI_SCENE_PATH)));
        Assert.Equal(HXGameplay.StageList.CAPTURE_SCENE, Runtime.Scenes.ActiveScene.Name);
        // Before the first press the scene stands still because the animator's speed is 0, while
        // the time scale is already 1.
        Assert.Equal((0f, 1f, false), (Dig.Speed, Time.TimeScale, Find<TimelinePlayer>().IsPlaying));
        Assert.False(Runtime.GetSystem<Dreamdig.Engine.Rendering.CursorState>()!.Visible, "a recording shows no pointer");

        Hold(40);

        Assert.True(Find<TimelinePlayer>().IsPlaying);
        Assert.True(player.m_playing);
        Assert.Equal(1f, Dig.Speed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("Dig", Dig.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Letting_go_ramps_speed_and_time_scale_to_zero_and_the_next_press_ramps_the_time_scale_back()
    {
        Hold(40);
        LetGo(40);
        Assert.Equal((0f, 0f), (Dig.Speed, Time.TimeScale));

        m_input.Press();
        Host.RunFrames(15);
        // 15 of the ramp's 30 frames give about 0.5; the 20 that follow pass its end, so both
        // values must then be exactly 1.
        Assert.InRange(Time.TimeScale, 0.3f, 0.7f);
        Host.RunFrames(20);
        Assert.Equal((1f, 1f), (Dig.Speed, Time.TimeScale));
    }

    [Fact]
    public void A_release_during_the_play_ramp_starts_the_stop_ramp_from_one_and_it_wins_every_frame_of_the_overlap()
    {
        var speeds = new List<float>();
        m_input.Press();
        Host.RunFrames(12);
        // 12 frames are 0.2 seconds, and 0.2 / 0.5 = 0.4. The range leaves room for a frame's
        // difference in when the ramp starts.
        Assert.InRange(Dig.Speed, 0.3f, 0.45f);
        m_input.Release();
        for (int i = 0; i < 40; i++)
        {
            Host.RunFrame();
            speeds.Add(Dig.Speed);
        }

        // In the frame of the release the stop ramp writes 1 first and the older play ramp writes after it; from the
        // next frame on, the stop ramp resumes after the play ramp and its 1 - elapsed / 0.5 is what stays.
        Assert.InRange(speeds[0], 0.4f, 0.5f);
        // Index 1 expects 1 - 1/30, about 0.967, index 15 expects 0.5 and index 30 expects 0,
        // where the ramp ends.
        for (int i = 1; i < 31; i++)
        {
            Assert.Equal(Math.Max(0f, 1f - i / 60f / 0.5f), speeds[i], 3);
        }
        Assert.Equal(0f, speeds[^1]);
    }

    [Fact]
    public void The_ball_dropping_into_the_bed_sets_it_bouncing_through_a_flat_trigger_though_it_passes_in_front_of_the_bed()
    {
        Animator bed = GameObject.FindObjectsOfType<Animator>().Single(a => a.GameObject.Name == "Bed");
        Transform ball = GameObject.FindObjectsOfType<Rigidbody>().Single().Transform;
        var bounced = new List<float>();
        var landing = GameObject.FindObjectOfType<Dreamdig.Game.Util.ExecuteOnTrigger2D>()!;
        // Records the ball's height at each trigger, so the list shows both how often the landing
        // fired and where the ball was.
        landing.m_events.AddListener(c => bounced.Add(c.Transform.Position.Y));
        // In depth the ball (radius 0.45) passes wholly in front of the landing's authored 0.2-deep box:
        // only the picture's plane counts.
        BoxCollider box = landing.GetComponent<BoxCollider>()!;
        // Compares the ball's far side with the near face of the box, half of 0.2 from its centre;
        // with no overlap in depth, a trigger of the authored size could not fire.
        Assert.True(ball.Position.Z + 0.45f < landing.Transform.Position.Z - 0.1f);

        Hold(3 * 60);
        // Still at rest after three seconds, so the bounce seen at five comes from the landing and
        // not from the start of the scene.
        Assert.Equal("Rest", bed.GetCurrentAnimatorStateInfo(0).Name);
        Hold(2 * 60);

        Assert.Equal("Bounce", bed.GetCurrentAnimatorStateInfo(0).Name);
        float landedAt = Assert.Single(bounced);
        Assert.InRange(landedAt, 4.28f, 4.6f);
        // The running trigger is at least DEPTH deep, which is how it meets a ball that passes in
        // front of the authored box.
        Assert.True(box.Size.Z >= Dreamdig.Game.Util.ExecuteOnTrigger2D.DEPTH);
    }

    [Fact]
    public void The_ending_stops_the_touches_hides_the_hint_shows_the_screen_and_its_button_plays_the_scene_again()
    {
        CPIFTUE hint = Find<CPIFTUE>();
        Hold(6 * 60);
        Assert.False(hint.GameObject.ActiveSelf);
        CPILevelCompleteScreen screen = GameObject.FindObjectOfType<CPILevelCompleteScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        Assert.False(Find<CPIAnimationPlayer>().m_enabled);

        LetGo(40);
        // With touches disabled by the ending, letting go starts no stop ramp and both values stay
        // at 1 for longer than a ramp would last.
        Assert.Equal((1f, 1f), (Dig.Speed, Time.TimeScale));

        screen.PressedContinue();
        Host.RunFrames(2);
        // The hint and player are looked up anew, because the button starts the scene over and the
        // earlier references belong to the finished run.
        Assert.True(Find<CPIFTUE>().GameObject.ActiveSelf);
        Assert.False(Find<TimelinePlayer>().IsPlaying);
        Assert.Null(GameObject.FindObjectOfType<CPILevelCompleteScreen>());
        Assert.True(Find<CPIAnimationPlayer>().m_enabled);
    }

    [Fact]
    public void The_hint_fades_out_while_held_and_back_in_when_let_go()
    {
        Animator hint = Find<CPIFTUE>().GetComponent<Animator>()!;
        Hold(30);
        Assert.Equal(CPIFTUE.FTUE_OUT, hint.GetCurrentAnimatorStateInfo(0).Name);
        LetGo(30);
        Assert.Equal(CPIFTUE.FTUE_IN, hint.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_touch_area_let_go_by_being_switched_off_tells_its_listeners()
    {
        var presses = new List<TouchArea.PressType>();
        // The event is static and outlives this test, so the finally block must unsubscribe.
        // Removal works because two delegates made from the same method on the same list compare
        // equal.
        TouchArea.Input += presses.Add;
        try
        {
            TouchArea area = Find<TouchArea>();
            area.DownActions();
            Assert.True(TouchArea.IsInputDown);
            area.Enabled = false;

            Assert.False(TouchArea.IsInputDown);
            // Switching the area off counts as the release: exactly one UP follows the DOWN, with
            // no pointer event behind it.
            Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP], presses);
        }
        finally
        {
            TouchArea.Input -= presses.Add;
        }
    }
}
