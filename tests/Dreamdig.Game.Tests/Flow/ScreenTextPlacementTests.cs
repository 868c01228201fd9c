using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;
using HXUserInterface;
using Rect = Dreamdig.Engine.UI.Rect;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>Where the screens' texts sit over the stage: never on top of the bed the player digs towards.</summary>
public sealed class ScreenTextPlacementTests : GameFlowTestBase
{
    private static Rect OnScreen(GameObject element)
    {
        Vector3[] c = element.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Rect(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X - c[0].X, c[2].Y - c[0].Y));
    }

    /// <summary>The bed's frame, mattress and boards, projected through the live camera.</summary>
    private static Rect BedOnScreen()
    {
        Goal bed = Assert.Single(EngineRuntime.Current.Services.Get<GoalManager>().Goals);
        Camera camera = Camera.Main!;
        Vector3 a = camera.WorldToScreenPoint(bed.Transform.Position + new Vector3(-1.5f, 0f, 0f));
        Vector3 b = camera.WorldToScreenPoint(bed.Transform.Position + new Vector3(1.5f, 1.2f, 0f));
        return new Rect(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
    }

    private static bool Overlap(Rect p, Rect q) => p.XMin < q.XMax && q.XMin < p.XMax && p.YMin < q.YMax && q.YMin < p.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_start_and_game_screen_texts_stay_off_a_bed_at_the_bottom_of_the_slab(int width, int height)
    {
        Boot();
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        HXGameplay.World first = HXGameplay.GameManager.Instance.CurrentWorld!;
        HXGameplay.GameplayEvents.SendResetLevelEvent();
        StartScreen start = WaitForNextStage(first);
        Host.RunFrames(150);

        Rect bed = BedOnScreen();
        foreach (string name in new[] { "TapHint", "KeysHint", "Caption", "LevelNumber" })
        {
            Rect text = OnScreen(Find(start, name));
            Assert.False(Overlap(text, bed), $"{name} at {text} covers the bed at {bed}");
        }

        Input.Tap(KeyCode.Space);
        GameScreen game = WaitForScreen<GameScreen>();
        Host.RunFrames(2);
        foreach (string name in new[] { "Level", "LevelShadow" })
        {
            Rect text = OnScreen(Find(game, name));
            Assert.False(Overlap(text, BedOnScreen()), $"{name} at {text} covers the bed at {BedOnScreen()}");
        }
    }
}
