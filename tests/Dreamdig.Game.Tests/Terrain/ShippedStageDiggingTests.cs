/*
 * Plays the first shipped stage on the headless host and checks what digging does to its sand. A
 * test boots the game, taps Space where play has to begin, then steers the pointer with PointAt
 * and runs frames so that the game reacts to each input. Results are read back from the live
 * terrain: SandArea before and after a cut, the resting place of dropped balls, or the state of
 * the sand effect. Input only takes effect through a frame, so each press, move or release is
 * followed by one before anything is asserted.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>Digging on the first shipped stage with the pointer, as a player drags it, on the headless host.</summary>
public sealed class ShippedStageDiggingTests : GameFlowTestBase
{
    private const float SECONDS_TO_FALL = 5f;

    /// <summary>
    /// Projects the world point through the main camera and stores it as a fraction of the screen.
    /// The vertical part is flipped, because the fraction is counted from the other edge than the
    /// camera's screen Y: a point a quarter of the way along screen Y becomes 0.75. Needs a booted
    /// game, as there is no camera before that.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(world);
        Input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }

    /// <summary>
    /// Parents the ball to the world, so it belongs to the stage under test.
    /// </summary>
    private static GameObject DropBall(World world, Vector3 position)
    {
        GameObject template = Resources.Load<GameObject>("Prefabs/Props/TestBall")!;
        return EngineObject.Instantiate(template, position, Quaternion.Identity, world.Transform);
    }

    [Fact]
    public void A_drag_down_the_slab_opens_a_tunnel_a_ball_falls_through_while_one_on_untouched_sand_stays()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        Host.RunFrames(2);
        World world = GameManager.Instance.CurrentWorld!;
        DestructibleTerrain terrain = world.DestructibleTerrain!;
        float top = terrain.height;
        // The tunnel goes down at 70% of the width and the control ball lands at 20%, far enough
        // apart that the cut cannot reach the sand under the second ball.
        float x = terrain.width * 0.7f;

        PointAt(new Vector3(x, top - 0.2f, 0f));
        Input.Press();
        // Moves 0.3 units per frame, so the game sees a string of close positions as in a real
        // drag, and ends above y = 1.5 so the slab's bottom is not cut.
        for (float y = top - 0.2f; y > 1.5f; y -= 0.3f)
        {
            PointAt(new Vector3(x, y, 0f));
            Host.RunFrame();
        }
        Input.Release();
        Host.RunFrame();

        GameObject falling = DropBall(world, new Vector3(x, top + 0.6f, 0.5f));
        GameObject resting = DropBall(world, new Vector3(terrain.width * 0.2f, top + 0.6f, 0.5f));
        float lowerThird = terrain.height / 3f;
        // Stops as soon as the ball is in the lowest third; the limit is 5 * 60 = 300 frames.
        bool fell = Host.RunUntil(() => falling.Transform.Position.Y < lowerThird, (int)(SECONDS_TO_FALL * 60));

        Assert.True(fell, $"the ball stopped at {falling.Transform.Position}");
        // Another 60 frames show that the ball on untouched sand stays up and that the fallen one
        // does not drop out below y = 0.
        Host.RunFrames(60);
        Assert.InRange(resting.Transform.Position.Y, top + 0.2f, top + 0.4f);
        Assert.InRange(falling.Transform.Position.Y, 0f, lowerThird);
        // The Exist check comes first so that a stage without a clipper manager counts as having
        // no cut here.
        Assert.False(CircleClipperManager.Exist && CircleClipperManager.Instance.IsWithinCircleClipper(resting.Transform.Position));
    }

    [Fact]
    public void The_first_stage_loads_with_its_placed_cave_cut_out()
    {
        Boot();
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        // Clipper works in whole numbers at 100000 per unit, so areas are divided by 1e10. Abs
        // drops the sign that the winding gives. The 32-sided circle of radius 1.5 comes to about
        // 7.02, a little under the true circle's 7.07.
        double cave = Math.Abs(Clipper2Lib.Clipper.Area(ClipShapes.Circle(new Vector2(6f, 3f), 1.5f, 32))) / 1e10;

        Assert.Equal(terrain.width * terrain.height - cave, SandArea(terrain), 2);
        // (6.5, 3.5) is about 0.71 from the cave's centre at (6, 3), inside the radius of 1.5; (6,
        // 4.6) is 1.6 away, just outside.
        Assert.True(CircleClipperManager.Instance.IsWithinCircleClipper(new Vector3(6.5f, 3.5f, 0.5f)));
        Assert.False(CircleClipperManager.Instance.IsWithinCircleClipper(new Vector3(6f, 4.6f, 0.5f)));
    }

    [Fact]
    public void Releasing_the_pointer_stops_the_sand_effect_in_the_same_frame()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        Host.RunFrames(2);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        VFXHelper vfx = GameObject.FindObjectOfType<TouchController>()!.m_sandVFX!;

        PointAt(new Vector3(terrain.width / 2f, terrain.height / 2f, 0f));
        Input.Press();
        Host.RunFrame();
        Assert.True(vfx.IsPlaying);
        // The effect must sit on the very world point that PointAt projected, which checks the way
        // from world to screen and back.
        Assert.Equal(new Vector3(terrain.width / 2f, terrain.height / 2f, 0f), vfx.Transform.Position);

        Input.Release();
        Host.RunFrame();
        Assert.False(vfx.IsPlaying);
    }

    [Fact]
    public void A_row_of_drills_sinking_through_the_stage_cuts_its_way_down()
    {
        Boot();
        // Drills set off with play.
        Input.Tap(KeyCode.Space);
        Host.RunFrames(2);
        World world = GameManager.Instance.CurrentWorld!;
        DestructibleTerrain terrain = world.DestructibleTerrain!;
        double before = SandArea(terrain);
        var go = new GameObject("Drills");
        // Held inactive while its fields are filled in, so the drills are switched on only once
        // template, count, spacing, speed and stopping height are all set.
        go.SetActive(false);
        go.Transform.SetParent(world.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(terrain.width / 2f, terrain.height - 1f, 0f);
        var drills = go.AddComponent<Drills>();
        drills.m_drillTemplate = Resources.Load<Drill>("Prefabs/Terrain/Drill");
        drills.m_numDrills = 2;
        drills.m_distanceBetweenDrills = 3f;
        drills.m_velocity = new Vector3(0f, -2f, 0f);
        drills.m_stopAtYPos = 3f;
        go.SetActive(true);

        // Five seconds at 2 units per second cover the 10 units or so down to the stopping height.
        Host.RunFrames(5 * 60);

        Assert.Equal(3f, go.Transform.Position.Y, 4);
        Assert.Equal(2, drills.m_drills.Count);
        // Two tunnels of radius 0.8 down about 10 units each remove well over 20 square units of sand.
        Assert.True(before - SandArea(terrain) > 20, $"removed {before - SandArea(terrain)}");
        // Each drill must end in open space. The casts pick the block under it, which relies on
        // one-unit blocks counted from the world's origin, and no outline of that block may
        // enclose the drill's centre.
        foreach (Drill drill in drills.m_drills)
        {
            Vector2 p = new(drill.Transform.Position.X, drill.Transform.Position.Y);
            Assert.DoesNotContain(terrain.Grid.Block((int)p.X, (int)p.Y).polygons,
                poly => Clipper2Lib.Clipper.PointInPolygon(VectorEx.ToVector2i(p), poly) == Clipper2Lib.PointInPolygonResult.IsInside);
        }
    }

    [Fact]
    public void A_press_that_starts_on_a_button_digs_nothing_until_the_pointer_is_lifted()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        Host.RunFrames(2);
        DestructibleTerrain terrain = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        Vector3 middle = new(terrain.width / 2f, terrain.height / 2f, 0f);
        PointAt(middle);
        Vector2 pressAt = Input.Fraction;

        // A button the size of a thumb right under where the press lands.
        var canvasObject = new GameObject("Overlay");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var buttonObject = new GameObject("Button");
        buttonObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        RectTransform rect = buttonObject.AddComponent<RectTransform>();
        // Turns the flipped pointer fraction back into an anchor. With both anchors on one point,
        // SizeDelta alone gives the button's size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(pressAt.X, 1f - pressAt.Y);
        rect.SizeDelta = new Vector2(80, 80);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Host.RunFrame();

        double before = SandArea(terrain);
        Input.Press();
        // The drag leaves the button and crosses bare sand, yet the area must stay equal to six
        // decimals because the press began on the button.
        for (float y = middle.Y; y > 2f; y -= 0.4f)
        {
            PointAt(new Vector3(middle.X, y, 0f));
            Host.RunFrame();
        }
        Assert.Equal(before, SandArea(terrain), 6);
        Input.Release();
        Host.RunFrame();

        // After the release, a new press 3 units to the side, clear of the button, has to remove
        // more than one square unit.
        PointAt(new Vector3(middle.X + 3f, middle.Y, 0f));
        Input.Press();
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
        Assert.True(SandArea(terrain) < before - 1, "a press on the sand itself still digs");
    }

    /// <summary>
    /// Areas are signed, so hole outlines count as negative and the sum is the sand that is left,
    /// scaled back to square units.
    /// </summary>
    private static double SandArea(DestructibleTerrain terrain) => terrain.blocks.Sum(b => Clipper2Lib.Clipper.Area(b.Polygons)) / 1e10;
}
