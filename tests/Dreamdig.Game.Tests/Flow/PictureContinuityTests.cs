/*
 * Puts a checking renderer in place of the real one and takes the game through launch, restart,
 * win and continue. DrawnFrames compares the current screen's texts with the current stage on each
 * draw and notes mismatches in Problems. The test asserts on that list at the end, so one run
 * reports all bad frames together.
 */
using Dreamdig.Engine;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>
/// What the player sees at each change of stage or screen: every frame that is drawn shows a stage, and a
/// screen's texts are its own, never the placeholders of its template.
/// </summary>
public sealed class PictureContinuityTests : GameFlowTestBase
{
    private sealed class DrawnFrames : IRenderBackend
    {
        public List<string> Problems { get; } = new();

        public int Drawn { get; private set; }

        public void Render(EngineRuntime runtime)
        {
            Drawn++;
            // A missing manager counts as null, so a frame drawn before the GameManager exists is
            // reported as having no stage.
            World? world = GameManager.Exist ? GameManager.Instance.CurrentWorld : null;
            HXUserInterface.Screen? screen = ScreenManager.Exist ? ScreenManager.Instance.GetCurrentScreen() : null;
            string at = $"frame {runtime.Time.FrameCount}";
            if (world == null)
            {
                Problems.Add($"{at}: drawn with no stage");
                return;
            }
            // Level numbers count from 0 but are shown from 1, so CurrentLevelNumber 0 must read
            // "1".
            if (screen is StartScreen start && (start.IntroCaption != world.StartText || start.LevelNumberText != (GameManager.Instance.CurrentLevelNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                Problems.Add($"{at}: start screen shows '{start.IntroCaption}' / '{start.LevelNumberText}' over {world.Name}");
            }
            if (screen is LevelCompleteScreen complete && (complete.EndCaption != world.EndText || complete.RewardText != "+" + CoinWidget.FormatAmount(complete.GetRewardAmount())))
            {
                Problems.Add($"{at}: level-complete screen shows '{complete.EndCaption}' / '{complete.RewardText}' over {world.Name}");
            }
        }
    }

    [Fact]
    public void Launch_restart_win_and_continue_never_draw_an_empty_stage_or_a_screen_placeholder()
    {
        var frames = new DrawnFrames();
        // Set before Boot so that the first frames of the launch are checked too.
        Host.Runtime.Renderer = frames;

        Boot();
        Host.RunFrames(10);
        World first = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(first);
        Host.RunFrames(10);
        Tap();
        WaitForScreen<GameScreen>();
        GameManager.Instance.StageComplete();
        LevelCompleteScreen complete = WaitForScreen<LevelCompleteScreen>();
        Host.RunFrames(10);
        World won = GameManager.Instance.CurrentWorld!;
        complete.OnButtonPressed();
        WaitForNextStage(won);
        Host.RunFrames(10);

        Assert.Empty(frames.Problems);
        // Guards against a pass with nothing drawn. The four ten-frame runs come to 40, so at one
        // draw per frame some transition frames must be included.
        Assert.True(frames.Drawn > 40, $"{frames.Drawn} frames drawn");
    }
}
