using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.UI;
using Xunit.Abstractions;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The winch stage played as a touch player would: the shaft dug with the finger, the rope let out with the screen's button.</summary>
public sealed class WinchStageTests
{
    private readonly ITestOutputHelper m_output;

    public WinchStageTests(ITestOutputHelper output) => m_output = output;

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

    /// <summary>
    /// The shaft dug and the character let down two seconds' worth of rope, then the up arrow held: after a
    /// quarter of a second to pick up speed the rope comes in, and the character rises, at about the drum's rim speed.
    /// </summary>
    [Fact]
    public void Holding_the_up_arrow_winds_the_character_up_at_the_drums_speed()
    {
        const int UP_FROM = 340;
        const int RAMP = 15;
        const int MEASURED = 60;
        StageSolution play = StageSolution.Parse($"stage {STAGE}\n{DIG}\n200 hold DownArrow 120\n{UP_FROM} hold UpArrow 120\n",
            STAGE + " (down, then up)", ShippedStages.SceneNames);
        var player = new SolutionPlayer(play);
        using var run = new SolutionRun(STAGE, player);
        run.Host.RunUntil(() => player.FrameOfPlay >= UP_FROM + RAMP, UP_FROM + RAMP + 70);
        Pawn character = run.Host.Runtime.Services.Get<CharacterManager>().Characters.Single();
        Cable rope = EngineObject.FindObjectsOfType<Cable>().Single();
        SpoolController spool = EngineObject.FindObjectsOfType<SpoolController>().Single();
        float drumSpeed = spool.speed * MathF.PI / 180f * rope.Links[0].Radius;
        float hipsFrom = character.HipsPosition().Y;
        float ropeFrom = rope.RestLength;
        float worst = 0f;
        for (int i = 0; i < MEASURED; i++)
        {
            run.Host.RunFrames(1);
            worst = MathF.Max(worst, rope.MaxLinkStretch);
            Assert.True(rope.IsFinite);
        }
        float seconds = MEASURED / 60f;
        float hipsSpeed = (character.HipsPosition().Y - hipsFrom) / seconds;
        float ropeSpeed = (ropeFrom - rope.RestLength) / seconds;

        m_output.WriteLine($"rope in at {ropeSpeed:F3} u/s, hips up at {hipsSpeed:F3} u/s, drum rim {drumSpeed:F3} u/s, worst stretch {worst:P1}");
        Assert.Empty(run.Host.Runtime.HookErrors);
        Assert.True(ropeSpeed > 0.8f * drumSpeed && ropeSpeed < 1.1f * drumSpeed, $"the rope came in at {ropeSpeed:F2} u/s, the drum's rim turns at {drumSpeed:F2}");
        Assert.True(hipsSpeed > 0.8f * drumSpeed && hipsSpeed < 1.2f * drumSpeed, $"the character rose at {hipsSpeed:F2} u/s, the drum's rim turns at {drumSpeed:F2}");
        Assert.True(worst < 0.1f, $"a link of the rope stretched {worst:P1}");
    }

    /// <summary>
    /// No dig (the one stroke comes long after): the rope let out over the character standing in its notch, then held in for four seconds, far
    /// past where it would lift the character to the drum. The reel stops short of the drum and holds it there.
    /// </summary>
    [Fact]
    public void Held_in_long_after_the_character_reaches_the_drum_the_winch_holds_it_there_whole()
    {
        StageSolution play = StageSolution.Parse($"stage {STAGE}\n120 hold DownArrow 120\n240 hold UpArrow 240\n900 stroke 1 1 1.2 1\n", STAGE + " (up and up)", ShippedStages.SceneNames);
        var player = new SolutionPlayer(play);
        using var run = new SolutionRun(STAGE, player);
        run.Host.RunUntil(() => player.FrameOfPlay >= 240, 300);
        Cable rope = EngineObject.FindObjectsOfType<Cable>().Single();
        Pawn character = run.Host.Runtime.Services.Get<CharacterManager>().Characters.Single();
        float worst = 0f;
        for (int i = 0; i < 280; i++)
        {
            run.Host.RunFrames(1);
            worst = MathF.Max(worst, rope.MaxLinkStretch);
            Assert.True(rope.IsFinite, $"the rope went non-finite {i} frames into the hold");
        }
        Vector3 drum = rope.Links[0].Body!.Position;
        Vector3 spine = character.Puppet!.Muscles[1].Rigidbody!.Position;

        m_output.WriteLine($"rest length {rope.RestLength:F3}, spine {spine}, drum {drum}, worst stretch {worst:P1}");
        Assert.Empty(run.Host.Runtime.HookErrors);
        Assert.True(worst < 0.1f, $"a link of the rope stretched {worst:P1}");
        Assert.InRange(rope.RestLength, 0.5f, 0.8f);
        Assert.InRange(Vector3.Distance(spine, drum), 0.4f, 1.2f);
        foreach (var muscle in character.Puppet.Muscles)
        {
            Assert.True(Vector3.Distance(muscle.Rigidbody!.Position, spine) < 1.5f, $"{muscle.Rigidbody.GameObject.Name} came away from the body");
        }
    }

    [Fact]
    public void The_up_button_winds_the_character_up()
    {
        (_, float before, _) = Play("WinchUp", frames: 0);
        (bool won, float after, bool shown) = Play("WinchUp", frames: 90);

        Assert.True(shown);
        Assert.False(won);
        // The rope is short here: a second and a half on the button winds the character all the way up under the
        // drum (about 1.1 units; the rope stops short of the drum's rim).
        Assert.True(after > before + 0.8f, $"the character only went from {before} to {after}");
    }
}
