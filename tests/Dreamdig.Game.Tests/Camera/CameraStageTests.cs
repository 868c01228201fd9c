/*
 * Boots the game headlessly and checks what the main camera shows as a stage opens, while a
 * character is followed and once a stage is won. The tests step the host by a fixed number of
 * frames or until a condition holds, then compare `Camera.Main` with the state of the camera
 * controller and the focus point manager. Replays start with a reset event, and the old world is
 * kept in a local beforehand so that the wait can tell the new stage from it. Framing is judged in
 * viewport coordinates, where 0 to 1 spans the window on both axes.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>The shipped camera rig on the shipped stages: what the player sees at the start and at the end of a stage.</summary>
public sealed class CameraStageTests : GameFlowTestBase
{
    /// <summary>
    /// Must outlast the opening zoom, because tests expect the full 60° right after running this
    /// many frames. Lengthening the zoom means raising this number too.
    /// </summary>
    private const int OPENING_ZOOM_FRAMES = 150;

    /// <summary>
    /// Looked up on every read rather than cached, so it follows the runtime that the running test
    /// has booted.
    /// </summary>
    private static CameraController Controller => EngineRuntime.Current.Services.Get<CameraController>();

    /// <summary>
    /// Projects the four corners of the slab's front rectangle, measured from the terrain's own
    /// position, and requires each to land within 0 to 1 on both axes. A failure names the corner
    /// and where it fell. The stage and `Camera.Main` must already exist.
    /// </summary>
    private static void AssertWholeSlabInView(DestructibleTerrain terrain)
    {
        Camera camera = Camera.Main!;
        Vector3 origin = terrain.Transform.Position;
        foreach (Vector3 corner in new[] { Vector3.Zero, new Vector3(terrain.width, 0f, 0f), new Vector3(0f, terrain.height, 0f), new Vector3(terrain.width, terrain.height, 0f) })
        {
            Vector3 viewport = camera.WorldToViewportPoint(origin + corner);
            Assert.True(viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f, $"slab corner {corner} is at viewport {viewport}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    [InlineData(1500, 500)]
    public void Every_window_shows_a_replayed_first_stage_whole_once_the_opening_zoom_out_is_done(int width, int height)
    {
        Boot();
        // The window takes its size after the main scene has woken; the replayed stage is framed for it.
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        // Taken before the reset, since `CurrentWorld` is about to be replaced and the wait needs
        // the old world to compare with.
        World first = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(first);
        Camera camera = Camera.Main!;
        // Ties the brain to the main camera, so the field of view read below is the one the rig
        // drives.
        Assert.Same(camera.GameObject.GetComponent<Engine.CameraRig.CameraBrain>()!.OutputCamera, camera);
        // Has to be read before more frames run: the zoom starts below 45° and widens to 60°, so a
        // later look could not show that the stage opened close up.
        Assert.True(camera.FieldOfView < 45f, $"the stage opened at {camera.FieldOfView}°, not zoomed in");

        Host.RunFrames(OPENING_ZOOM_FRAMES);

        // The last argument counts decimal places, so the zoom may still be a few hundredths of a
        // degree short.
        Assert.Equal(60f, camera.FieldOfView, 1);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        AssertWholeSlabInView(terrain);
        // Centred across the slab, with the sky over it in view.
        Assert.Equal(terrain.Transform.Position.X + terrain.width / 2f, camera.Transform.Position.X, 2);
        // A point three units above the slab's top edge must project below the top of the window,
        // which leaves that much sky visible.
        Assert.True(camera.WorldToViewportPoint(terrain.Transform.Position + new Vector3(0f, terrain.height + 3f, 0f)).Y < 1f);
    }

    /// <summary>
    /// Checks the whole chain from pawn to camera: the only character owns the only focus point,
    /// the manager follows it in single mode, and the controller aims at it within the bounds of
    /// the current world.
    /// </summary>
    [Fact]
    public void The_camera_follows_the_stage_character_it_was_told_to_start_on()
    {
        Boot();
        Host.RunFrames(2);
        FocusPointManager points = EngineRuntime.Current.Services.Get<FocusPointManager>();
        Pawn pawn = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);

        CameraFocusPoint current = points.CurrentFocusPoint()!;
        Assert.Same(pawn.CameraFocusPoint, current);
        Assert.Single(points.FocusPoints);
        Assert.Equal(FocusPointManager.FocusMode.FOLLOW_SINGLE_CHARACTER, points.Mode);
        Assert.Equal(GameController.Instance.LastWorldBounds, Controller.MovementBounds);
        // Only the horizontal focus is compared, to three decimals; the height is left unchecked
        // here.
        Assert.Equal(current.Position.X, Controller.FocusPosition.X, 3);
    }

    [Fact]
    public void A_reached_bed_zooms_in_on_the_sleeper_and_the_next_stage_opens_with_the_zoom_out_over_its_whole_slab()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        Host.RunFrames(OPENING_ZOOM_FRAMES);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        // Dropped 1.4 units above the bed so that it falls in by itself, which wins the stage
        // without any digging.
        GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(0.3f, 1.4f, 0.5f), true, Item.ItemID.CHARACTER_1, KeyCode.None);

        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 300), "the stage was not completed");
        Assert.Equal(CameraController.ZoomDirection.ZOOMING_IN, Controller.CurrentZoomDirection);
        // Sampled in the frame the stage completes or just after; the range sits well under the
        // 60° of the open view, so the camera must already be close.
        Assert.InRange(Camera.Main!.FieldOfView, 30f, 40f);
        // The zoom goes down to the sleeper in its bed at the bottom of the slab, not to the middle of the sand.
        Vector3 onScreen = Camera.Main!.WorldToViewportPoint(bed.Transform.Position);
        // Keeps a margin of a tenth of the window on each side, so a bed only just inside the edge
        // does not pass.
        Assert.True(onScreen.X is > 0.1f and < 0.9f && onScreen.Y is > 0.1f and < 0.9f, $"the bed is at viewport {onScreen}");
        WaitForScreen<LevelCompleteScreen>();

        World previous = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        // No frame has run since the event was sent, so the direction has to flip within the event
        // call itself.
        Assert.Equal(CameraController.ZoomDirection.ZOOMING_OUT, Controller.CurrentZoomDirection);
        // The stage's focus points unload with it at the end of the frame.
        Host.RunFrame();
        Assert.Empty(EngineRuntime.Current.Services.Get<FocusPointManager>().FocusPoints);
        WaitForNextStage(previous);
        Host.RunFrames(OPENING_ZOOM_FRAMES);

        Assert.Equal(60f, Camera.Main!.FieldOfView, 1);
        AssertWholeSlabInView(GameManager.Instance.CurrentWorld!.DestructibleTerrain!);
    }

    /// <summary>
    /// Two characters share the stage and one reaches the bed. Its focus point must linger for a
    /// while after the goal and then go, leaving the waiting character's point as the only one.
    /// </summary>
    [Fact]
    public void A_character_asleep_in_the_bed_leaves_the_focus_points_to_the_one_still_on_the_sand()
    {
        Boot();
        Tap();
        WaitForScreen<GameScreen>();
        FocusPointManager points = EngineRuntime.Current.Services.Get<FocusPointManager>();
        Pawn waiting = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        // Frame counts are not negative, so -1 stands for a goal not reached yet and the wait
        // below tests for zero or more.
        int reachedAt = -1;
        void OnGoalReached() => reachedAt = Host.FrameCount;
        // The event is reached through the type and not an instance, so a handler left behind
        // would outlive this test; hence the `finally` that removes it even when an assertion
        // throws.
        GameplayEvents.GoalReachedEvent += OnGoalReached;
        try
        {
            GameObject sleeper = GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(0.3f, 1.4f, 0.5f), false, Item.ItemID.CHARACTER_1, KeyCode.Alpha2);
            Host.RunFrames(2);
            CameraFocusPoint sleeperPoint = sleeper.GetComponentInChildren<CameraFocusPoint>()!;
            Assert.Equal(KeyCode.Alpha2, sleeperPoint.KeyCode);
            Assert.Equal(2, points.FocusPoints.Count);
            // Adding a second character does not take the focus away from the first.
            Assert.Same(waiting.CameraFocusPoint, points.CurrentFocusPoint());

            Assert.True(Host.RunUntil(() => reachedAt >= 0, 300), "the goal was not reached");
            // Brackets the delay: the sleeper's point is still registered 90 frames after the goal
            // and must be gone 12 frames later, at 102. Changing the delay in the game means
            // moving both numbers.
            Host.RunFrames(90);
            Assert.Contains(sleeperPoint, points.FocusPoints);
            Host.RunFrames(12);

            CameraFocusPoint left = Assert.Single(points.FocusPoints);
            Assert.Same(waiting.CameraFocusPoint, left);
        }
        finally
        {
            GameplayEvents.GoalReachedEvent -= OnGoalReached;
        }
    }

    /// <summary>
    /// Covers a win with no character to follow. The current focus point is null beforehand, so the
    /// closing zoom has to find the bed without one.
    /// </summary>
    [Fact]
    public void A_stage_won_by_a_ball_zooms_in_on_the_bed_it_landed_in()
    {
        PlayStage(1, 0);
        Host.RunFrames(OPENING_ZOOM_FRAMES);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        Ball ball = Assert.Single(GameObject.FindObjectsOfType<Ball>());
        Assert.Null(EngineRuntime.Current.Services.Get<FocusPointManager>().CurrentFocusPoint());
        // Lifts the ball to 1.2 units over the bed and lets it drop in, so the win comes from the
        // goal being touched.
        ball.GetComponent<Engine.Physics.Rigidbody>()!.Position = bed.Transform.Position + new Vector3(0f, 1.2f, 0.5f);

        Assert.True(Host.RunUntil(() => Events.Contains("StageComplete"), 300), "the ball did not win the stage");

        Assert.Equal(CameraController.ZoomDirection.ZOOMING_IN, Controller.CurrentZoomDirection);
        Vector3 onScreen = Camera.Main!.WorldToViewportPoint(bed.Transform.Position);
        Assert.True(onScreen.X is > 0.1f and < 0.9f && onScreen.Y is > 0.1f and < 0.9f, $"the bed is at viewport {onScreen}");
    }

    [Fact]
    public void In_multiple_character_mode_the_camera_follows_the_group_even_with_no_current_point()
    {
        PlayStage(0, 0);
        Host.RunFrames(OPENING_ZOOM_FRAMES);
        FocusPointManager points = EngineRuntime.Current.Services.Get<FocusPointManager>();
        Pawn first = Assert.Single(EngineRuntime.Current.Services.Get<CharacterManager>().Characters);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        // Down in the cave beside the bed, clear of its trigger.
        GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(-1.2f, 1.4f, 0.5f), false, Item.ItemID.CHARACTER_1, KeyCode.None);
        Host.RunFrames(2);
        points.Mode = FocusPointManager.FocusMode.FOLLOW_MULTIPLE_CHARACTERS;
        // Clearing the current point proves that group mode works from the registered points
        // alone.
        points.SetCurrentFocusPoint(null);
        // Read before any frame runs in the new mode, to give the starting height that the fall in
        // focus is measured against.
        float before = Controller.FocusPosition.Y;

        Host.RunFrames(60);

        Assert.Equal(2, points.FocusPoints.Count);
        // With no spread allowed the group is framed from its lowest member, the one in the cave.
        Assert.Equal(points.CombinedFocusPoints().Y, Controller.FocusPosition.Y, 2f);
        // At least one unit of downward movement is needed, because the loose tolerance above
        // could be met by a camera that never moved.
        Assert.True(Controller.FocusPosition.Y < before - 1f, $"the focus stayed at {Controller.FocusPosition.Y} (was {before})");
    }
}
