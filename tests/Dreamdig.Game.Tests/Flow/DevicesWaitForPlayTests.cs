using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Terrain;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>
/// Devices that move by themselves set off with play: however long the start screen showed, the stage a
/// player meets at a frame of play is the one a solution or a recorded run meets there.
/// </summary>
public sealed class DevicesWaitForPlayTests : GameFlowTestBase
{
    private const int FRAMES_OF_PLAY = 60;

    /// <summary>What the player sees of the self-moving devices: where each is, and how much sand is left.</summary>
    private readonly record struct Seen(string Devices, double Sand);

    private static string DevicePoses(string scene) => scene switch
    {
        // The lift's platform rides the rail; its pattern sits on the object above it.
        "Rail-1" => Pose(GameObject.FindObjectsOfType<Pattern>().Single().Transform.Children.First()),
        _ => string.Join("; ", GameObject.FindObjectsOfType<Drill>().Select(d => Pose(d.Transform))),
    };

    private static string Pose(Transform t) => $"{t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R} {t.Rotation}";

    private static double SandArea()
    {
        TerrainGrid grid = GameManager.Instance.CurrentWorld!.DestructibleTerrain!.Grid;
        return Enumerable.Range(0, grid.BlockCount).Sum(i => Clipper2Lib.Clipper.Area(grid.Block(i).Polygons));
    }

    /// <summary>Loads the stage afresh, leaves its start screen up for <paramref name="wait"/> frames, then plays without digging.</summary>
    private (Seen AtStart, Seen InPlay) HoldThenPlay(string scene, int wait)
    {
        (int level, int stage) = ShippedStages.PositionOf(scene);
        Umbrella.GameCore.ProgressManager.OverrideLevel(level);
        Umbrella.GameCore.ProgressManager.OverrideStage(stage);
        World previous = GameManager.Instance.CurrentWorld!;
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(previous);
        Assert.Equal(scene, GameManager.Instance.CurrentWorld!.Name);
        Seen atStart = new(DevicePoses(scene), SandArea());
        Host.RunFrames(wait);
        Assert.IsType<StartScreen>(CurrentScreen);
        Seen held = new(DevicePoses(scene), SandArea());
        Assert.True(atStart == held, $"{scene}: behind the start screen for {wait} frames its devices moved from {atStart} to {held}");

        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        Host.RunFrames(FRAMES_OF_PLAY);
        return (atStart, new Seen(DevicePoses(scene), SandArea()));
    }

    [Theory]
    [InlineData("Drill-2")]
    [InlineData("Drill-3")]
    [InlineData("Rail-1")]
    public void A_device_that_moves_by_itself_is_where_it_would_be_at_a_frame_of_play_however_long_the_start_screen_showed(string scene)
    {
        // Each from a fresh start of the game on its first stage, so both runs draw the same random numbers up to
        // play (where the drills bite is drawn from them).
        Boot();
        (Seen startQuick, Seen quick) = HoldThenPlay(scene, 1);
        Umbrella.GameCore.ProgressManager.OverrideLevel(0);
        Umbrella.GameCore.ProgressManager.OverrideStage(0);
        Reboot();
        Boot();
        (Seen startLingered, Seen lingered) = HoldThenPlay(scene, 170);

        Assert.True(startQuick == startLingered, $"{scene} as loaded: {startQuick}, then {startLingered}");
        Assert.True(quick != startQuick, $"{scene}: its devices did not move in {FRAMES_OF_PLAY} frames of play");
        Assert.True(quick == lingered, $"{scene} at frame {FRAMES_OF_PLAY} of play: {quick} after a short start screen, {lingered} after a long one");
    }
}
