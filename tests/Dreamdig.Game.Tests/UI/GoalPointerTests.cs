/*
 * Checks how the pointer to the stage's bed follows what the camera can see. PointerController
 * holds the target and its screen position, while PointerUI shows, places and turns the arrow
 * inside its parent's rectangle. Tests start the stage, move or destroy its single Goal, or change
 * the pointer's settings, then run two frames before reading either side.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>The goal pointer on the shipped game screen, with the stage's bed where the camera can and cannot see it.</summary>
public sealed class GoalPointerTests : GameFlowTestBase
{
    /// <summary>
    /// Looked up afresh on each use, so every read also asserts that exactly one controller exists.
    /// </summary>
    private static PointerController Controller => Assert.Single(GameObject.FindObjectsOfType<PointerController>());

    private PointerUI StartPlaying()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        GameScreen screen = WaitForScreen<GameScreen>();
        Host.RunFrames(120);
        return screen.GetComponentInChildren<PointerUI>(includeInactive: true)!;
    }

    [Fact]
    public void A_bed_in_view_needs_no_pointer_and_one_far_to_the_right_is_pointed_at_from_the_right_edge()
    {
        PointerUI pointer = StartPlaying();
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        // The controller has a target even with the bed in view; it is the UI that stays hidden,
        // through m_onlyOffScreen.
        Assert.True(Controller.PointerIsActive());
        Assert.False(pointer.IsShown, "the whole slab is in view, bed included");

        bed.Transform.Position += new Vector3(60f, 0f, 0f);
        Host.RunFrames(2);

        Assert.True(pointer.IsShown, $"target {Controller.PointerScreenSpacePosition()} pos {pointer.PointerPosition} area {pointer.m_pointerImage!.ParentRect()} bed {bed.Transform.Position} {Controller.CurrentTarget?.Position}");
        Rect area = pointer.m_pointerImage!.ParentRect();
        Assert.Equal(area.XMax, pointer.PointerPosition.X, 3);
        Assert.InRange(pointer.PointerPosition.Y, area.YMin, area.YMax);
        float turn = MathHelperTurn(pointer.m_arrowNode!.Transform.LocalEulerAngles.Z);
        Assert.InRange(turn, 80f, 100f);
    }

    [Fact]
    public void With_every_goal_reached_the_pointer_has_no_target_at_infinity_and_hides()
    {
        PointerUI pointer = StartPlaying();
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        bed.Transform.Position += new Vector3(60f, 0f, 0f);
        Host.RunFrames(2);
        // Seeing the pointer shown first proves that the later hiding comes from losing the goal,
        // not from a bed in view.
        Assert.True(pointer.IsShown);

        GameObject.Destroy(bed.GameObject);
        Host.RunFrames(2);

        Assert.False(Controller.PointerIsActive());
        Assert.Equal(new Vector2(float.PositiveInfinity, float.PositiveInfinity), Controller.PointerScreenSpacePosition());
        Assert.False(pointer.IsShown);
    }

    [Fact]
    public void Shown_always_a_pointer_on_a_bed_in_view_sits_over_it_inside_its_area()
    {
        PointerUI pointer = StartPlaying();
        pointer.m_onlyOffScreen = false;
        Host.RunFrames(2);

        Assert.True(pointer.IsShown);
        Rect area = pointer.m_pointerImage!.ParentRect();
        Assert.InRange(pointer.PointerPosition.X, area.XMin, area.XMax);
        Assert.InRange(pointer.PointerPosition.Y, area.YMin, area.YMax);
        // Positions are measured from the middle of the screen with Y upwards, so a place below it
        // is negative.
        Assert.True(pointer.PointerPosition.Y < 0f, "the bed lies below the middle of the screen");
    }

    /// <summary>
    /// Wraps an angle into 0 up to 360, because C# keeps the sign in a remainder: -270 gives -270,
    /// then 90, so both forms of the same turn pass one range check.
    /// </summary>
    private static float MathHelperTurn(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
