/*
 * Plays shipped stages from boot to their outcome with simulated strokes and judges the result by
 * the recorded sounds and vibration pulses. A shared helper brings the game to the playing screen
 * of a chosen stage and empties the sound history, so what a test reads begins with the dig. Order
 * is checked by comparing the frames in which clips first played, while sounds that should have
 * stopped or should continue are looked up on the live audio sources.
 */
using Dreamdig.Game.Tests.Stages;
using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Services;

/// <summary>What a player hears while winning the shipped stages, through the recording audio output.</summary>
public sealed class GameSoundsTests : GameFlowTestBase
{
    private static NullAudioOutput Heard => (NullAudioOutput)AudioSystem.Current.Output;

    private static RecordingVibrationOutput Felt => (RecordingVibrationOutput)VibrationSystem.Current.Output;

    /// <summary>
    /// Works on frame numbers rather than history positions, so two sounds started in the same
    /// frame compare as equal.
    /// </summary>
    private static int FirstFrame(string clip) => Heard.History.FirstOrDefault(p => p.Clip == clip).Frame;

    /// <summary>
    /// Boot already lands on level 0, stage 0, so only other stages need loading. The overrides
    /// must be set before the reset event, which makes the game load the stage they name. The
    /// history is cleared last to drop the sounds of getting here.
    /// </summary>
    private void PlayToTheGameScreen(int level, int stage)
    {
        if ((level, stage) != (0, 0))
        {
            Umbrella.GameCore.ProgressManager.OverrideLevel(level);
            Umbrella.GameCore.ProgressManager.OverrideStage(stage);
            GameplayEvents.SendResetLevelEvent();
            WaitForNextStage(GameManager.Instance.CurrentWorld!);
        }
        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        Host.RunFrames(30);
        Heard.ClearHistory();
    }

    [Fact]
    public void A_winning_dig_is_heard_as_the_dig_then_the_goal_then_the_fanfare_with_the_coin_tally_and_its_ticks()
    {
        Boot();
        PlayToTheGameScreen(0, 0);
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        // Pulses are not cleared by the helper, so the test counts from this baseline.
        int pulsesBefore = Felt.Pulses.Count;

        // The numbers are x, y pairs: the stroke digs from (3, 13.8) to (6, 4.5).
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(bed.HasBeenTriggered, 8 * 60), "the bed was not reached");
        Assert.True(Host.RunUntil(() => CurrentScreen is LevelCompleteScreen, 3 * 60), "no level-complete screen");
        // A second and a half gives the coin tally time to start and tick.
        Host.RunFrames(90);

        PlayedSound dig = Heard.History.First(p => p.Clip == "SandHiss");
        Assert.True(dig.Loop && dig.Group == "SFX", "the dig is a loop through the effects group");
        Assert.True(FirstFrame("SandHiss") < FirstFrame("Chime"), "the dig is heard before the goal");
        Assert.True(FirstFrame("Chime") < FirstFrame("Fanfare"), "the goal is heard before the level-complete fanfare");
        Assert.True(FirstFrame("Fanfare") <= FirstFrame("CoinTallyUp"), "the coins count up on the level-complete screen");
        // The history records that the dig loop started, not that it ended, so the sources are
        // searched for one still playing.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<AudioSource>(), s => s.Clip?.Name == "SandHiss" && s.IsPlaying);
        Assert.True(Felt.Pulses.Count - pulsesBefore >= 2, "the goal and the coin count are felt");
    }

    [Fact]
    public void The_fanfare_plays_on_while_the_next_stage_loads()
    {
        Boot();
        PlayToTheGameScreen(0, 0);
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(bed.HasBeenTriggered, 8 * 60), "the bed was not reached");
        Assert.True(Host.RunUntil(() => CurrentScreen is LevelCompleteScreen, 3 * 60), "no level-complete screen");
        Host.RunFrame();

        // The reset comes one frame after the screen appears, and the check a third of a second
        // later, so the fanfare has to survive the change of stage.
        GameplayEvents.SendResetLevelEvent();
        Host.RunFrames(20);

        Assert.Contains(GameObject.FindObjectsOfType<AudioSource>(), s => s.Clip?.Name == "Fanfare" && s.IsPlaying);
    }

    [Fact]
    public void A_ball_rolling_down_its_tunnel_bumps_and_rumbles_and_with_effects_off_the_dig_is_silent()
    {
        Boot();
        // The stage where a ball drops straight down to its bed.
        (int level, int stage) = ShippedStages.PositionOf("L02-S1");
        PlayToTheGameScreen(level, stage);
        // Switched off only once the stage is ready, so the dig and the roll happen entirely with
        // effects off.
        Umbrella.Audio.SFXEnabled = false;

        PointerStrokes.Stroke(Host, Input, new[] { 5f, 13.8f, 5f, 3.3f });
        Host.RunFrames(3 * 60);

        Assert.Contains(Heard.History, p => p.Clip == "Thud");
        PlayedSound rumble = Heard.History.First(p => p.Clip == "Rumble");
        Assert.True(rumble.Loop);
        // The check is on gain, not on absence: an effect recorded through this group must have
        // been output at 0.
        Assert.All(Heard.History.Where(p => p.Group == "SFX"), p => Assert.Equal(0f, p.Gain));
        // After three seconds at least one ball has to have come to rest.
        Assert.Contains(GameObject.FindObjectsOfType<BallSounds>(), b => !b.IsRolling);
    }
}
