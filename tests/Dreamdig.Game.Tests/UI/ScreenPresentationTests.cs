/*
 * Walks the booted game to a screen by taps, keys or direct calls, runs a counted number of frames
 * and then reads alpha, transforms or the record of played sounds. Sounds are judged from the
 * history kept by the null output, so that history is cleared just before the step under test.
 * Waits use RunUntil or WaitForScreen where the moment is not fixed, and plain frame counts where
 * a fade or a turn has to run its time.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>How the shipped screens arrive: the curtain each stage opens out of, a panel's landing sound, the reward's shine.</summary>
public sealed class ScreenPresentationTests : GameFlowTestBase
{
    /// <summary>
    /// The cast throws if the audio system runs on another kind of output.
    /// </summary>
    private static NullAudioOutput Heard => (NullAudioOutput)AudioSystem.Current.Output;

    private static FadeWidget Curtain() => GameObject.FindObjectsOfType<StageCurtain>().Single().m_fade!;

    [Fact]
    public void Every_stage_load_opens_out_of_the_dark_and_the_curtain_never_takes_a_press()
    {
        Boot();
        FadeWidget curtain = Curtain();
        Host.RunFrames(40);
        Assert.False(curtain.GameObject.ActiveSelf, "the first stage's curtain has gone");

        World first = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        // A reload is recognised by the world being a different object from the one held before
        // the event.
        Assert.True(Host.RunUntil(() => GameManager.Instance.CurrentWorld != first, 30), "the stage did not reload");
        Host.RunFrame();
        Assert.True(curtain.GameObject.ActiveSelf);
        // The lower bound leaves room for the fade having already started in the frames just run.
        Assert.InRange(curtain.Group!.Alpha, 0.7f, 1f);

        // Tapped while still dark, the stage starts as it would without the curtain.
        Tap();
        Assert.IsType<GameScreen>(WaitForScreen<GameScreen>());
        Host.RunFrames(30);
        Assert.False(curtain.GameObject.ActiveSelf);
        Assert.Equal(0f, curtain.Group!.Alpha);
    }

    [Fact]
    public void The_level_select_panel_lands_with_its_pop_through_the_effects_and_silently_with_the_sound_off()
    {
        Boot();
        Heard.ClearHistory();
        Input.Tap(KeyCode.L);
        WaitForScreen<LevelSelectScreen>();
        Host.RunFrames(40);

        PlayedSound pop = Assert.Single(Heard.History, p => p.Clip == "Pop");
        Assert.Equal("SFX", pop.Group);

        Input.Tap(KeyCode.Escape);
        WaitForScreen<StartScreen>();
        Umbrella.Audio.SFXEnabled = false;
        Heard.ClearHistory();
        Input.Tap(KeyCode.L);
        WaitForScreen<LevelSelectScreen>();
        Host.RunFrames(40);
        // A pop may still be recorded with the sound off, as long as its gain is zero.
        Assert.DoesNotContain(Heard.History, p => p.Clip == "Pop" && p.Gain > 0f);
    }

    [Fact]
    public void The_reward_coin_s_shine_turns_at_its_authored_speed()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        ImageRotator shine = Find(complete, "Shine").GetComponent<ImageRotator>()!;
        Host.RunFrame();
        float before = shine.Transform.LocalEulerAngles.Z;

        Host.RunFrames(60);

        // Adding 360 before the remainder keeps a turn through zero positive: from 350 to 20 gives
        // 30. Sixty frames are one second, so the angle turned equals the speed in degrees per
        // second.
        float turned = (shine.Transform.LocalEulerAngles.Z - before + 360f) % 360f;
        Assert.InRange(turned, shine.m_rotationSpeed - 1f, shine.m_rotationSpeed + 1f);
    }

    [Fact]
    public void The_sleeper_s_Z_z_z_fades_in_over_the_bed_and_drifts_up_facing_the_camera()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(bed.HasBeenTriggered, 8 * 60), "the bed was not reached");
        // Gives null until the sprite exists, and throws if there are two by that name.
        SpriteRenderer? Sleep() => GameObject.FindObjectsOfType<SpriteRenderer>().SingleOrDefault(s => s.GameObject.Name == "Sleep");
        Assert.True(Host.RunUntil(() => Sleep() != null, 3 * 60), "no Z z z over the bed");
        SpriteRenderer sleep = Sleep()!;
        float startY = sleep.Transform.Position.Y;

        Host.RunFrames(75);

        Assert.True(sleep.Color.A > 0.9f, $"the Z z z shows (alpha {sleep.Color.A})");
        Assert.True(sleep.Transform.Position.Y > startY, "it drifts up");
        Assert.True(sleep.Transform.Position.Y > bed.Transform.Position.Y, "it is over the bed");
        // Its face (along -z) is turned to the camera: its forward points away from the camera's position.
        Vector3 fromCamera = Vector3.Normalize(sleep.Transform.Position - Camera.Main!.Transform.Position);
        // 0.999 allows roughly two and a half degrees between the two directions.
        Assert.True(Vector3.Dot(sleep.Transform.Forward, fromCamera) > 0.999f);
    }
}
