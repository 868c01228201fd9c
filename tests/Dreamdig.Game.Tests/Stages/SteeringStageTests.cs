/*
 * The joystick stage is tested from three sides: the drill cut off from its control, the widget
 * and steering during and between pushes, and a drill that never had a control. The first two play
 * the shipped solution and wait for play to begin before looking up the drill. The last uses an
 * input source with no presses and adds its own drill to the running scene.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.DevTools;
using Dreamdig.Game.Terrain;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>The stage won by steering a drill with the on-screen joystick, played by its shipped solution.</summary>
public sealed class SteeringStageTests
{
    private const string SCENE = "Steer-1";

    [Fact]
    public void The_same_pushes_with_the_drill_off_the_joystick_leave_the_drill_still_and_do_not_win()
    {
        StageSolution solution = ShippedStages.Solution(SCENE);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(SCENE, player);
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay > 0, 60));
        SteerableDrill drill = EngineObject.FindObjectOfType<SteerableDrill>()!;
        Vector3 start = drill.Transform.Position;
        // Cuts only the link between joystick and drill; the solution still makes the same pushes,
        // so a win or any movement would have to come from something else.
        drill.m_control!.DeregisterControllable(drill);

        bool won = run.PlayThrough(player, solution, out string where);

        Assert.False(won, $"{SCENE} is won without the joystick ({where})");
        // Exact equality, with no tolerance: the drill must not drift or be knocked at all during
        // the whole play.
        Assert.Equal(start, drill.Transform.Position);
    }

    [Fact]
    public void While_held_the_joystick_shows_its_base_at_the_press_and_its_knob_pushed_the_way_the_drill_goes()
    {
        StageSolution solution = ShippedStages.Solution(SCENE);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(SCENE, player);
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay > 0, 60));
        JoystickWidget widget = EngineObject.FindObjectOfType<JoystickWidget>()!;
        SteerableDrill drill = EngineObject.FindObjectOfType<SteerableDrill>()!;
        // The base starts hidden, so finding it active at frame 150 shows that the press brought
        // it up.
        Assert.False(widget.m_background!.GameObject.ActiveInHierarchy);

        // The first push is straight up, held from frame 121 of play.
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay == 150, 200));
        Vector3 basePoint = widget.m_background.Transform.Position;
        Vector3 knob = widget.m_handle!.Transform.Position;
        int width = run.Host.Runtime.Screen.Width;
        int height = run.Host.Runtime.Screen.Height;
        Assert.True(widget.m_background.GameObject.ActiveInHierarchy);
        Assert.Equal(StageSolution.JOYSTICK_PRESS.X * width, basePoint.X, 1);
        // The press is measured from the top of the screen and the widget from the bottom, hence
        // the flip: a press at 0.75 on a screen 1000 high puts the base at 250.
        Assert.Equal((1f - StageSolution.JOYSTICK_PRESS.Y) * height, basePoint.Y, 1);
        // At full push the knob sits a tenth of the screen's width from the base, even when the
        // push is vertical.
        Assert.Equal(0.1f * width, knob.Y - basePoint.Y, 1);
        Assert.Equal(new Vector2(0, 1), drill.m_steer);

        // Let go between the pushes: the stick is hidden and the drill stops.
        Assert.True(run.Host.RunUntil(() => player.FrameOfPlay == 200, 100));
        // Checking the steer as well as the widget matters, since a hidden stick with a leftover
        // direction would keep the drill moving.
        Assert.False(widget.m_background.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, drill.m_steer);
    }

    [Fact]
    public void A_steerable_drill_with_no_control_says_so_and_stays_put()
    {
        using var run = new SolutionRun(SCENE, new Dreamdig.Engine.InputSystem.NullInputSource());
        var go = new GameObject("Loose drill");
        go.Transform.Position = new Vector3(5, 5, 0);
        // Added with no control assigned. Over the next 30 frames the drill must report this in
        // the log rather than throw, which would show up among the hook errors.
        go.AddComponent<SteerableDrill>();
        run.Host.RunFrames(30);
        Assert.Equal(new Vector3(5, 5, 0), go.Transform.Position);
        Assert.Contains(DebugLog.Recent, l => l.Contains("SteerableDrill 'Loose drill' has no control"));
        Assert.Empty(run.Host.Runtime.HookErrors);
    }
}
