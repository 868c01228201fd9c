/*
 * Plays one small state machine, loaded from JSON, through the whole path from content file to
 * posed transform. The constructor writes the clips and the controller, builds a character with a
 * Hips child, and attaches the probe that logs events. Each test then sets parameters or calls
 * Play, advances the headless host by whole frames, and reads the state info or the hips. Expected
 * numbers rest on 60 frames per second, so 30 frames play a half-second clip once.
 */
using System.Numerics;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Animation;

/// <summary>A character-like controller from content files: idles blended by "IdleBlend", fall and get-up on triggers.</summary>
public sealed class AnimatorTests : ContentTestBase
{
    private readonly GameObject m_character;
    private readonly Transform m_hips;
    private readonly Animator m_animator;

    public AnimatorTests()
    {
        // The list is static while xUnit builds a new instance for each test, so calls logged by
        // an earlier test would otherwise still be in it.
        AnimationProbe.Calls.Clear();
        // Idles move the hips sideways to 0, 1 and 2; "Fall" drops them and opens the mouth half way.
        for (int i = 0; i < 3; i++)
        {
            // Both keys hold the same value, so each idle is a constant pose and the blend result
            // does not depend on when it is sampled.
            WriteResource($"Animations/Idle{i}", $$"""
            { "type": "AnimationClip", "fields": { "m_loop": true, "m_length": 1,
                "m_curves": [ { "m_path": "Hips", "m_property": "localPosition.x", "m_curve": [[0, {{i}}], [1, {{i}}]] } ] } }
            """);
        }
        // The -2 entries equal the slope from 1 to 0 over half a second, which keeps the drop a
        // straight line: after 0.25 s the hips are at 0.5. No length is given; it comes out as
        // 0.5.
        WriteResource("Animations/Fall", """
        { "type": "AnimationClip", "fields": {
            "m_curves": [ { "m_path": "Hips", "m_property": "localPosition.y", "m_curve": [[0, 1, -2, -2], [0.5, 0, -2, -2]] },
                          { "m_path": "Hips", "m_property": "localEulerAngles.z", "m_curve": [[0, 0], [0.5, 90]] } ],
            "m_events": [ { "m_time": 0.26, "m_function": "OpenMouth" }, { "m_time": 0.5, "m_function": "Say", "m_argument": "ouch" } ] } }
        """);
        WriteResource("Animations/GetUp", """
        { "type": "AnimationClip", "fields": { "m_length": 0.5,
            "m_curves": [ { "m_path": "Hips", "m_property": "localPosition.y", "m_curve": [[0, 0], [0.5, 1]] } ],
            "m_events": [ { "m_time": 0, "m_function": "CloseMouth" } ] } }
        """);
        // The blend motions are listed out of threshold order (0, 1, 0.5) on purpose for the blend
        // test: neighbours must be found by threshold, not by position in the list. "Any" lets the
        // fall start from the idle state.
        WriteResource("Animations/Character", """
        { "type": "AnimatorController", "fields": {
            "m_parameters": [ { "m_name": "FallOver", "m_type": "TRIGGER" }, { "m_name": "GetUp", "m_type": "TRIGGER" },
                              { "m_name": "IdleBlend", "m_type": "FLOAT" } ],
            "m_layers": [ { "m_name": "Base", "m_defaultState": "Idle",
                "m_states": [
                  { "m_name": "Idle", "m_blend": { "m_parameter": "IdleBlend", "m_motions": [
                      { "m_clip": "Animations/Idle0", "m_threshold": 0 }, { "m_clip": "Animations/Idle2", "m_threshold": 1 },
                      { "m_clip": "Animations/Idle1", "m_threshold": 0.5 } ] } },
                  { "m_name": "Fall", "m_clip": "Animations/Fall" },
                  { "m_name": "GetUp", "m_clip": "Animations/GetUp" } ],
                "m_transitions": [
                  { "m_from": "Any", "m_to": "Fall", "m_trigger": "FallOver" },
                  { "m_from": "Fall", "m_to": "GetUp", "m_trigger": "GetUp" },
                  { "m_from": "GetUp", "m_to": "Idle", "m_exitTime": 1 } ] } ] } }
        """);
        m_character = new GameObject("Character");
        m_hips = new GameObject("Hips").Transform;
        m_hips.SetParent(m_character.Transform);
        // Height 1 is the rest value the hips must show whenever the playing state has no curve
        // for y.
        m_hips.LocalPosition = new Vector3(0, 1, 0);
        m_character.AddComponent<AnimationProbe>();
        m_animator = m_character.AddComponent<Animator>();
        m_animator.Controller = Resources.Load<AnimatorController>("Animations/Character");
    }

    private string State => m_animator.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void Triggers_move_through_the_states_and_an_exit_time_returns_to_idle()
    {
        Host.RunFrames(5);
        Assert.Equal("Idle", State);
        m_animator.SetTrigger("GetUp"); // no transition from Idle uses it: it waits
        Host.RunFrames(5);
        Assert.Equal("Idle", State);

        m_animator.SetTrigger("FallOver");
        // One frame is enough to take the transition, and taking it uses the trigger up.
        Host.RunFrame();
        Assert.Equal("Fall", State);
        Assert.False(m_animator.IsTriggerSet("FallOver"));
        // The waiting "GetUp" trigger is used as soon as the fall allows it.
        Host.RunFrame();
        Assert.Equal("GetUp", State);
        Assert.False(m_animator.IsTriggerSet("GetUp"));
        // GetUp lasts 0.5 s, or 30 frames, and its exit time of 1 means one full play; the 31st
        // frame leaves room for rounding.
        Host.RunFrames(31);
        Assert.Equal("Idle", State);
    }

    /// <summary>
    /// Between two thresholds the weights are linear: 0.25 lies halfway between 0 (x = 0) and 0.5
    /// (x = 1), giving 0.5. A value beyond the last threshold, such as 3, is held at the last
    /// clip's 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]
    public void The_idle_blend_mixes_neighbouring_clips_by_the_float(float blend, float hipsX)
    {
        m_animator.SetFloat("IdleBlend", blend);
        Host.RunFrames(2);
        Assert.Equal(hipsX, m_hips.LocalPosition.X, 4);
        Assert.Equal(1f, m_hips.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_loop_counts_cycles_in_the_whole_part_of_its_normalised_time()
    {
        // 90 frames are 1.5 s, so a one-second loop has done one full cycle and half of the next.
        Host.RunFrames(90);
        AnimatorStateInfo info = m_animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsLooping);
        Assert.Equal(1f, info.Length, 4);
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        Assert.Equal(0.5f, info.NormalizedTime - MathF.Floor(info.NormalizedTime), 2);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_reports_the_end_once()
    {
        var finished = new List<string>();
        m_animator.StateFinished += (state, layer) => finished.Add($"{state}/{layer}");
        m_animator.Play("Fall", 0, 0f);
        // Play takes effect at once: the length is already that of Fall before a frame has run.
        Assert.Equal(0.5f, m_animator.GetCurrentAnimatorStateInfo(0).Length, 4);
        Host.RunFrames(15);
        Assert.Equal(0.5f, m_hips.LocalPosition.Y, 1);
        Assert.False(m_animator.IsStateFinished("Fall"));
        // 35 frames in total pass the clip's end at frame 30, so the last keys must now hold.
        Host.RunFrames(20);
        Assert.True(m_animator.IsStateFinished("Fall"));
        Assert.Equal(0f, m_hips.LocalPosition.Y, 4);
        Assert.Equal(90f, m_hips.LocalEulerAngles.Z, 2);
        Host.RunFrames(20);
        Assert.Equal(new[] { "Fall/0" }, finished);
        // Normalised time keeps growing after the end: 55 frames are about 0.917 s, which divided
        // by 0.5 gives about 1.83.
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1.8f);
    }

    [Fact]
    public void Play_from_a_normalised_time_restarts_or_keeps_a_playing_state()
    {
        m_animator.Play("Fall", -1, 0f);
        Host.RunFrames(10);
        float t = m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Without a start time, playing the state that is already current leaves its time alone;
        // an explicit time, as below, jumps there even within the same state.
        m_animator.Play("Fall");
        Assert.Equal(t, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        m_animator.Play("Fall", 0, 0.5f);
        Assert.Equal(0.5f, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        m_animator.Play("Fall", 0, 0f);
        Assert.Equal(0f, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        Assert.True(m_animator.HasState(0, "GetUp"));
        Assert.False(m_animator.HasState(0, "Outro"));
        m_animator.Play("Outro", -1, 0f); // unknown: a warning, the state stays
        Assert.Equal("Fall", State);
    }

    [Fact]
    public void Events_call_methods_on_the_object_at_their_clip_times_once_each()
    {
        m_animator.Play("Fall", 0, 0f);
        Host.RunFrames(60);
        // At 60 frames per second 0.26 s falls in frame 16; the event at the clip's end comes once, as the end is reached.
        Assert.Equal(2, AnimationProbe.Calls.Count);
        Assert.Equal("OpenMouth@16", AnimationProbe.Calls[0]);
        // Thirty float steps of 1/60 s may add up to just under 0.5, so the end may be reached one
        // frame later.
        Assert.Contains(AnimationProbe.Calls[1], new[] { "Say(ouch)@30", "Say(ouch)@31" });

        AnimationProbe.Calls.Clear();
        // An event at time 0 must not be skipped: it fires in the first frame after Play, here
        // frame 61.
        m_animator.Play("GetUp", 0, 0f);
        Host.RunFrame();
        Assert.Equal(new[] { "CloseMouth@61" }, AnimationProbe.Calls);
    }

    [Fact]
    public void Speed_scales_playback_and_zero_holds_the_pose()
    {
        m_animator.Play("Fall", 0, 0f);
        // At a quarter speed 60 frames advance the clip by 0.25 s, half of its 0.5 s length.
        m_animator.Speed = 0.25f;
        Host.RunFrames(60);
        Assert.Equal(0.5f, m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        m_animator.Speed = 0f;
        float y = m_hips.LocalPosition.Y;
        Host.RunFrames(30);
        // Compared without a tolerance, since at speed 0 the pose must not drift at all.
        Assert.Equal(y, m_hips.LocalPosition.Y);
    }

    [Fact]
    public void A_property_the_new_state_does_not_animate_goes_back_to_its_rest_value()
    {
        m_animator.Play("Fall", 0, 0f);
        Host.RunFrames(40);
        Assert.Equal(90f, m_hips.LocalEulerAngles.Z, 2);
        // Idle has curves for x alone, so without a return to rest the hips would stay turned by
        // 90 degrees and lowered to 0.
        m_animator.Play("Idle", 0, 0f);
        Host.RunFrame();
        Assert.Equal(0f, m_hips.LocalEulerAngles.Z, 2);
        Assert.Equal(1f, m_hips.LocalPosition.Y, 4);
    }

    [Fact]
    public void Switching_the_object_off_and_on_starts_the_machine_again()
    {
        m_animator.Play("Fall", 0, 0f);
        Host.RunFrames(3);
        m_character.SetActive(false);
        Host.RunFrames(3);
        m_character.SetActive(true);
        // Read before another frame runs, so the reset happens on activation. Three frames are far
        // too few for Fall to end, and it has no timed exit that could lead back to Idle.
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void Parameters_the_controller_lacks_are_errors_that_name_the_object()
    {
        var e = Assert.Throws<ArgumentException>(() => m_animator.SetFloat("Speed", 1f));
        Assert.Contains("Character", e.Message);
        // "IdleBlend" exists but is a FLOAT, so the wrong type is refused just as a missing name
        // is.
        Assert.Throws<ArgumentException>(() => m_animator.SetTrigger("IdleBlend"));
    }
}
