using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Tests.Stages;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// A stage with only balls has no focus point to follow. Played after a character stage whose win zoomed
/// the camera onto its bed, it must still open framed on its own slab, not on the old stage's bed.
/// </summary>
public sealed class CameraOnBallStageAfterCharacterStageTests : GameFlowTestBase
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_ball_stage_after_a_won_character_stage_opens_on_its_whole_slab(int width, int height)
    {
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        // A bed low and off the middle of the slab, so the celebration pulls the camera down and aside.
        (int level, int stage) = ShippedStages.PositionOf("Slope-1");
        PlayStage(level, stage);
        Host.RunFrames(150);
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        GameController.Instance.SpawnCharacter(bed.Transform.Position + new Vector3(0.3f, 1.4f, 0.5f), true, Item.ItemID.CHARACTER_1, KeyCode.None);
        WaitForScreen<LevelCompleteScreen>(5 * 60);
        Vector3 celebratedAt = Camera.Main!.Transform.Position;
        Assert.True(celebratedAt.Y < 6f, $"the celebration left the camera at {celebratedAt}, where a stage is framed anyway: this run shows nothing");

        // The level-complete screen's continue goes on to a stage of balls alone.
        (int ballLevel, int ballStage) = ShippedStages.PositionOf("Slope-2");
        Umbrella.GameCore.ProgressManager.OverrideLevel(ballLevel);
        Umbrella.GameCore.ProgressManager.OverrideStage(ballStage);
        World won = GameManager.Instance.CurrentWorld!;
        Input.Tap(KeyCode.Space);
        WaitForNextStage(won);
        Assert.Null(EngineRuntime.Current.Services.Get<FocusPointManager>().CurrentFocusPoint());
        Assert.NotEmpty(GameObject.FindObjectsOfType<Ball>());
        Host.RunFrames(150);

        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        Vector3 origin = terrain.Transform.Position;
        Camera camera = Camera.Main!;
        Assert.Equal(60f, camera.FieldOfView, 1);
        Assert.Equal(origin.X + terrain.width / 2f, camera.Transform.Position.X, 2);
        foreach (Vector3 corner in new[] { Vector3.Zero, new Vector3(terrain.width, 0f, 0f), new Vector3(0f, terrain.height, 0f), new Vector3(terrain.width, terrain.height, 0f) })
        {
            Vector3 viewport = camera.WorldToViewportPoint(origin + corner);
            Assert.True(viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f, $"slab corner {corner} is at viewport {viewport}");
        }
        // With the sky over it, as every stage opens.
        Assert.True(camera.WorldToViewportPoint(origin + new Vector3(0f, terrain.height + 3f, 0f)).Y < 1f, $"the camera stands at {camera.Transform.Position}");
    }
}
