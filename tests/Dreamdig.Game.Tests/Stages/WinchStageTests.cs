using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.UI;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The winch stage played as a touch player would: the shaft dug with the finger, the rope let out with the screen's button.</summary>
public sealed class WinchStageTests
{
    private const string STAGE = "Winch-1";
    private const string DIG = "120 stroke 5 10.4 5 3.3";

    /// <summary>Plays a dig, then from a frame of play on holds a finger on one of the winch buttons.</summary>
    private sealed class DigThenHoldButton : IInputSource
    {
        private readonly SolutionPlayer m_dig;
        private readonly string m_button;
        private readonly int m_from;
        private readonly int m_to;

        public DigThenHoldButton(StageSolution dig, string button, int from, int to = int.MaxValue)
        {
            m_dig = new SolutionPlayer(dig);
            m_button = button;
            m_from = from;
            m_to = to;
        }

        public int FrameOfPlay => m_dig.FrameOfPlay;

        public bool ButtonShown { get; private set; }

        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            m_dig.Poll(frameNumber, screenWidth, screenHeight, frame);
            if (m_dig.FrameOfPlay < m_from || m_dig.FrameOfPlay >= m_to || frame.PointerHeld)
            {
                return;
            }
            WinchButton? button = EngineObject.FindObjectsOfType<WinchButton>().FirstOrDefault(b => b.GameObject.Name == m_button && b.GameObject.ActiveInHierarchy);
            ButtonShown |= button != null;
            if (button == null)
            {
                return;
            }
            Vector3[] corners = button.GetComponent<RectTransform>()!.GetWorldCorners();
            Vector3 middle = (corners[0] + corners[2]) * 0.5f;
            frame.PointerHeld = true;
            frame.PointerPosition = new Vector2(middle.X, screenHeight - middle.Y);
        }
    }

    /// <summary>Digs, holds the button from frame 200 of play for up to <paramref name="frames"/> frames; where the hips were then.</summary>
    private static (bool Won, float Hips, bool ButtonShown) Play(string button, int frames)
    {
        StageSolution dig = StageSolution.Parse($"stage {STAGE}\n{DIG}\n", STAGE + " (dig only)", ShippedStages.SceneNames);
        var input = new DigThenHoldButton(dig, button, 200);
        using var run = new SolutionRun(STAGE, input);
        run.Host.RunUntil(() => input.FrameOfPlay > 0, 60);
        run.Host.RunUntil(() => run.GoalReached || input.FrameOfPlay >= 200 + frames, 200 + frames + 10);
        Pawn character = run.Host.Runtime.Services.Get<CharacterManager>().Characters.Single();
        Assert.Empty(run.Host.Runtime.HookErrors);
        return (run.GoalReached, character.HipsPosition().Y, input.ButtonShown);
    }

    [Fact]
    public void Holding_the_screens_down_button_after_the_dig_lowers_the_character_into_the_bed()
    {
        (bool won, _, bool shown) = Play("WinchDown", frames: 900);

        Assert.True(shown, "the winch buttons are not on the game screen");
        Assert.True(won, "the character never reached the bed");
    }

    [Fact]
    public void The_up_button_winds_the_character_up()
    {
        (_, float before, _) = Play("WinchUp", frames: 0);
        (bool won, float after, bool shown) = Play("WinchUp", frames: 90);

        Assert.True(shown);
        Assert.False(won);
        // Reeling a whole character in is slow: the rope is taken in only as fast as its links pull it up.
        Assert.True(after > before + 0.2f, $"the character only went from {before} to {after}");
    }
}
