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

    /// <summary>Where a body on the stage shows on screen (pixels, bottom-left origin).</summary>
    private static Vector2 ScreenPoint(Vector3 world)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static bool Inside(Rect r, Vector2 p) => p.X > r.XMin && p.X < r.XMax && p.Y > r.YMin && p.Y < r.YMax;

    /// <summary>
    /// Characters and balls start on the slab's top (Drill-2's character in the middle, Final-2's ball in the
    /// middle and its characters near either side), right under the start screen's level title and buttons:
    /// those sit above them, not over them.
    /// </summary>
    [Theory]
    [InlineData("Drill-2", 540, 960)]
    [InlineData("Final-2", 540, 960)]
    [InlineData("Drill-2", 1280, 720)]
    public void The_start_screen_title_and_buttons_leave_what_stands_on_the_slab_top_in_view(string scene, int width, int height)
    {
        StartScreen start = RestartOn(scene, width, height);
        Host.RunFrames(150);

        var bodies = GameObject.FindObjectsOfType<Pawn>().Select(p => (Name: p.GameObject.HierarchyPath, At: p.HipsPosition() + new Vector3(0f, 0.5f, 0f)))
            .Concat(GameObject.FindObjectsOfType<Ball>().Select(b => (Name: b.GameObject.HierarchyPath, At: b.Transform.Position)))
            .ToList();
        Assert.NotEmpty(bodies);
        foreach (string name in new[] { "LevelLabel", "LevelNumber", "TournamentButton", "LevelsButton", "UpgradesButton", "WardrobeButton" })
        {
            Rect text = OnScreen(Find(start, name));
            foreach ((string body, Vector3 at) in bodies)
            {
                Assert.False(Inside(text, ScreenPoint(at)), $"{scene}: {name} at {text} covers {body} at {ScreenPoint(at)}");
            }
        }
    }

    /// <summary>
    /// After a restart the camera opens out from the character over a second or two, sweeping the bed across
    /// the screen: the start screen's hints take the place they keep once that move is over, from its first
    /// frame, instead of moving aside as the bed passes under them and back again (the key hint did, on most stages).
    /// </summary>
    [Theory]
    [InlineData("L01-S1", 1280, 720)]
    [InlineData("Steer-1", 540, 960)]
    [InlineData("Crate-1", 1280, 720)]
    [InlineData("Crate-1", 540, 960)]
    public void The_start_screen_hints_stay_put_while_the_camera_opens_out(string scene, int width, int height)
    {
        StartScreen start = RestartOn(scene, width, height);
        string[] names = { "TapHint", "KeysHint" };
        Vector2[] placed = names.Select(n => Find(start, n).GetComponent<RectTransform>()!.AnchoredPosition).ToArray();

        for (int frame = 1; frame <= 180; frame++)
        {
            Host.RunFrame();
            for (int i = 0; i < names.Length; i++)
            {
                Vector2 now = Find(start, names[i]).GetComponent<RectTransform>()!.AnchoredPosition;
                Assert.True(now == placed[i], $"{scene} at {width} x {height}: {names[i]} moved from {placed[i]} to {now} {frame} frames into the opening move");
            }
        }
        // Where they stay is clear of the bed in the settled view.
        Rect bed = BedOnScreen();
        foreach (string name in names)
        {
            Assert.False(Overlap(OnScreen(Find(start, name)), bed), $"{scene}: {name} covers the bed once the camera has settled");
        }
    }

    /// <summary>Boots the game at this screen size and restarts onto the stage, returning its start screen.</summary>
    private StartScreen RestartOn(string scene, int width, int height)
    {
        Boot();
        Host.Runtime.Screen.Width = width;
        Host.Runtime.Screen.Height = height;
        (int level, int stage) = ShippedStages.PositionOf(scene);
        HXCore.Umbrella.GameCore.ProgressManager.OverrideLevel(level);
        HXCore.Umbrella.GameCore.ProgressManager.OverrideStage(stage);
        HXGameplay.World first = HXGameplay.GameManager.Instance.CurrentWorld!;
        HXGameplay.GameplayEvents.SendResetLevelEvent();
        StartScreen start = WaitForNextStage(first);
        Assert.Equal(scene, HXGameplay.GameManager.Instance.CurrentWorld!.Name);
        return start;
    }
}
