/*
 * Drives OnScreenIndicators and UIFollowWorldSpaceObject through a real camera and reads back the
 * markers they place. The constructor sets up the screen, camera and marker template that the
 * tests share; MakeIndicators then builds a component tuned for one test. A test adds targets,
 * moves them and runs frames, because markers are placed, shown and scaled during a frame and not
 * at the call. The expected numbers depend on the screen size and camera place chosen here, so
 * changing either means working them out again.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>Markers for world objects on an 800 × 600 screen through a real camera, frame by frame.</summary>
public sealed class OnScreenIndicatorsTests : HostedTest
{
    /// <summary>
    /// With the origin in the middle, the edges lie at ±400 and ±300; the markers' 50-pixel buffer
    /// brings them to ±350 and ±250. The diagonal is exactly 1000, which keeps the speed sums
    /// simple.
    /// </summary>
    private const int W = 800;
    private const int H = 600;

    private readonly Camera m_camera;
    private readonly GameObject m_template;

    public OnScreenIndicatorsTests() : base("indicator-tests")
    {
        // The host comes first, since the screen settings and the objects below belong to its
        // runtime.
        Host = new HeadlessHost(DataDir);
        Runtime.Screen.Width = W;
        Runtime.Screen.Height = H;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        m_camera = cameraObject.AddComponent<Camera>();
        m_template = new GameObject("Marker");
        // The template stays inactive so that it is not itself a marker on the screen; the copies
        // are switched on as needed.
        m_template.SetActive(false);
    }

    private OnScreenIndicators MakeIndicators(Action<OnScreenIndicators>? tune = null)
    {
        var go = new GameObject("Indicators");
        // The object is inactive while its fields are set, so the template and the test's tuning
        // are in place before the component wakes.
        go.SetActive(false);
        OnScreenIndicators indicators = go.AddComponent<OnScreenIndicators>();
        indicators.m_indicatorModel = m_template;
        tune?.Invoke(indicators);
        go.SetActive(true);
        indicators.SetTargetCamera(m_camera);
        return indicators;
    }

    private static Transform Target(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>
    /// Ten units in front of the camera, in the middle of its view; 200 units to the side is well
    /// beyond it.
    /// </summary>
    private static readonly Vector3 InView = Vector3.Zero;
    private static readonly Vector3 FarRight = new(200f, 0f, 0f);

    [Fact]
    public void A_target_that_starts_off_screen_says_nothing_until_it_enters_then_enter_and_exit_come_once_each()
    {
        OnScreenIndicators indicators = MakeIndicators();
        Transform target = Target("Ball", FarRight);
        var said = new List<string>();
        indicators.AddTarget(target, false, 0, () => said.Add("enter"), () => said.Add("exit"));

        Host.RunFrames(3);
        Assert.Empty(said);

        // The target enters, stays, leaves, stays away, then enters and leaves again. Only the
        // first crossing each way may speak, so the last two places must add nothing.
        foreach (Vector3 place in new[] { InView, InView, FarRight, FarRight, InView, FarRight })
        {
            target.Position = place;
            Host.RunFrame();
        }
        Assert.Equal(new[] { "enter", "exit" }, said);
    }

    /// <summary>
    /// The projection walks along the target's forward direction looking for a point on the screen.
    /// A failed walk leaves projectionCalculated false, so a later frame tries again with the new
    /// rotation.
    /// </summary>
    [Fact]
    public void A_forward_walk_that_never_reaches_the_screen_is_tried_again_and_one_that_does_marks_the_projected_place()
    {
        OnScreenIndicators indicators = MakeIndicators(i => i.m_projectDirection = true);
        Transform target = Target("Ball", FarRight);
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +x: away from view
        indicators.AddTarget(target);
        Host.RunFrame();
        OnScreenIndicatorTargetData record = indicators.Targets[0];
        Assert.False(record.projectionCalculated);

        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); // now towards the view
        Host.RunFrame();
        Assert.True(record.projectionCalculated);
        Vector3 viewport = m_camera.WorldToViewportPoint(record.projectedPosition);
        Assert.InRange(viewport.X, 0f, 1f);
        // The found point must lie to the left of the start, which shows that the walk went
        // towards the view.
        Assert.True(record.projectedPosition.X < FarRight.X);
    }

    [Fact]
    public void Ids_are_list_places_at_insertion_so_after_a_removal_a_new_target_can_share_an_id()
    {
        OnScreenIndicators indicators = MakeIndicators();
        Transform a = Target("A", FarRight), b = Target("B", FarRight), c = Target("C", FarRight), d = Target("D", FarRight);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { indicators.AddTarget(a), indicators.AddTarget(b), indicators.AddTarget(c) });

        indicators.RemoveTarget(a);
        // With A gone the list holds B (id 1) and C (id 2). Its count of 2 becomes D's id, so C
        // and D now share it.
        Assert.Equal(2, indicators.AddTarget(d));
        Assert.Equal(1, indicators.GetIndicatorIndex(2)); // the first record holding id 2 is C's
        Assert.Equal(-1, indicators.GetIndicatorIndex(7));
        Assert.Equal(0, indicators.GetIndicatorIndex(1));
        Host.RunFrame();
        // B, C and D have a marker each; A's went with its target. The frame before this lets the
        // removal take effect.
        Assert.Equal(3, indicators.Transform.ChildCount);

        indicators.ClearAllTargets();
        Host.RunFrame();
        Assert.Empty(indicators.Targets);
        Assert.Equal(0, indicators.Transform.ChildCount);
    }

    [Theory]
    [InlineData(200f, 0f, 350f, 0f)]      // right: at the right edge less the buffer, pointing right
    [InlineData(-200f, 0f, -350f, 0f)]    // left
    [InlineData(0f, 200f, 0f, 250f)]      // above
    [InlineData(500f, -500f, 350f, -250f)] // below right: in the corner
    public void An_off_screen_target_pins_its_marker_to_the_edge_turned_towards_it(float tx, float ty, float ex, float ey)
    {
        OnScreenIndicators indicators = MakeIndicators(i => i.m_rotate = true);
        Transform target = Target("Ball", new Vector3(tx, ty, 0f));
        indicators.AddTarget(target);
        Host.RunFrame();

        GameObject marker = indicators.Targets[0].indicator!;
        Assert.True(marker.ActiveSelf);
        Assert.Equal(ex, marker.Transform.LocalPosition.X, 2);
        Assert.Equal(ey, marker.Transform.LocalPosition.Y, 2);
        Vector2 up = new(marker.Transform.Up.X, marker.Transform.Up.Y);
        // The marker should point from the middle of the screen through its own place, so the
        // direction comes from the pinned position: (350, -250) for the corner case.
        Vector2 expected = Vector2.Normalize(new Vector2(ex, ey));
        Assert.True(Vector2.Dot(up, expected) > 0.999f, $"up {up} expected {expected}");
    }

    /// <summary>
    /// The first placement jumps straight to the edge; only later changes are limited by speed.
    /// Here the marker heads from (350, 0) towards the top edge and may cover just one step.
    /// </summary>
    [Fact]
    public void After_the_first_placement_a_marker_glides_to_its_new_edge_at_the_scaled_move_speed()
    {
        OnScreenIndicators indicators = MakeIndicators();
        Transform target = Target("Ball", FarRight);
        indicators.AddTarget(target);
        Host.RunFrame();
        Transform marker = indicators.Targets[0].indicator!.Transform;
        Assert.Equal(350f, marker.LocalPosition.X, 2);

        target.Position = new Vector3(0f, 200f, 0f);
        Host.RunFrame();
        float speed = MathF.Sqrt(W * W + H * H) * OnScreenIndicators.MOVE_SPEED; // 5 pixels a frame
        Assert.Equal(speed, Vector3.Distance(new Vector3(350f, 0f, 0f), marker.LocalPosition), 2);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)] // cleared on exit wins over force-show once it has been seen and left
    public void A_marker_for_a_target_in_view_shows_only_when_forced(bool force, bool clearOnExit, bool shownAfterLeaving)
    {
        OnScreenIndicators indicators = MakeIndicators(i => i.m_clearOnScreenExit = clearOnExit);
        Transform target = Target("Ball", InView);
        indicators.AddTarget(target, forceShowOnScreen: force);
        Host.RunFrame();
        GameObject marker = indicators.Targets[0].indicator!;
        // In view, a marker is expected in the two forced rows only, as clearOnExit is never set
        // without force.
        Assert.Equal(force || clearOnExit, marker.ActiveSelf);
        if (force)
        {
            Assert.Equal(0f, marker.Transform.LocalPosition.X, 2);
        }

        target.Position = FarRight;
        Host.RunFrame();
        // Once the target has left, an ordinary off-screen marker is due unless clearOnExit is
        // set, so only the last row ends hidden.
        Assert.Equal(shownAfterLeaving || !clearOnExit, marker.ActiveSelf);
    }

    [Fact]
    public void Hide_puts_every_marker_away_on_the_next_pass_and_show_brings_them_back()
    {
        OnScreenIndicators indicators = MakeIndicators();
        indicators.AddTarget(Target("A", FarRight));
        indicators.AddTarget(Target("B", -FarRight));
        Host.RunFrame();
        Assert.All(indicators.Targets, r => Assert.True(r.indicator!.ActiveSelf));

        indicators.Hide();
        // Hide and Show only take effect in the next pass, so a frame must run before the markers
        // are read.
        Host.RunFrame();
        Assert.All(indicators.Targets, r => Assert.False(r.indicator!.ActiveSelf));

        indicators.Show();
        Host.RunFrame();
        Assert.All(indicators.Targets, r => Assert.True(r.indicator!.ActiveSelf));

        indicators.ToggleIndicator(1, false);
        // No target has id 9; the call must pass without an exception and leave the others alone.
        indicators.ToggleIndicator(9, false);
        Host.RunFrame();
        Assert.False(indicators.Targets[1].indicator!.ActiveSelf);
    }

    [Fact]
    public void Markers_are_largest_over_the_middle_and_shrink_towards_the_least_scale_far_off()
    {
        OnScreenIndicators indicators = MakeIndicators(i => i.m_scaleWithDistance = true);
        Transform middle = Target("Middle", InView);
        Transform far = Target("Far", new Vector3(500f, 500f, 0f));
        indicators.AddTarget(middle, forceShowOnScreen: true);
        indicators.AddTarget(far);
        Host.RunFrame();

        // The scale runs from 2 over the middle down to 1. The first placement takes its scale at
        // once, so no gliding frames are needed here.
        Assert.Equal(2f, indicators.Targets[0].indicator!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, indicators.Targets[1].indicator!.Transform.LocalScale.X, 3);


        // Just past the right edge the marker is nearly full size; sent far off, it shrinks a step a frame.
        float perUnit = m_camera.WorldToViewportPoint(Vector3.UnitX).X - 0.5f;
        // perUnit is the share of the screen's width that one world unit covers at this depth, so
        // the target lands at viewport X 0.5 + 0.52 = 1.02, just outside.
        far.Position = new Vector3(0.52f / perUnit, 0f, 0f);
        Transform marker = indicators.Targets[1].indicator!.Transform;
        Host.RunFrame();
        // The step bounds the change of the whole scale vector, so each of its three axes moves by step / √3.
        Assert.Equal(1f + OnScreenIndicators.SCALE_SPEED / MathF.Sqrt(3f), marker.LocalScale.X, 3);
        // The climb from 1 to 1.96 has to finish within these frames; a SCALE_SPEED below about
        // 0.04 would need more of them.
        Host.RunFrames(40);
        Assert.Equal(1.96f, marker.LocalScale.X, 2);
    }

    [Fact]
    public void Without_a_template_or_with_a_destroyed_target_nothing_throws_and_the_missing_template_is_said_once()
    {
        var go = new GameObject("Bare");
        OnScreenIndicators bare = go.AddComponent<OnScreenIndicators>();
        // Without a template no target is taken on: the result is -1, and the second try must not
        // repeat the message.
        Assert.Equal(-1, bare.AddTarget(Target("A", FarRight)));
        Assert.Equal(-1, bare.AddTarget(Target("B", FarRight)));
        Assert.Single(DebugLog.Recent, l => l.Contains("no marker template"));

        OnScreenIndicators indicators = MakeIndicators();
        Transform doomed = Target("Doomed", FarRight);
        indicators.AddTarget(doomed);
        Host.RunFrame();
        EngineObject.Destroy(doomed.GameObject);
        Host.RunFrames(2);
        // The record of the destroyed target is still in the list here; only its marker is put
        // away.
        Assert.False(indicators.Targets[0].indicator!.ActiveSelf);
    }

    [Fact]
    public void The_template_overload_adds_a_new_template_once_and_the_index_past_the_list_falls_back_to_the_default()
    {
        OnScreenIndicators indicators = MakeIndicators();
        var star = new GameObject("StarMarker");
        star.SetActive(false);
        indicators.AddTarget(Target("A", FarRight), star);
        indicators.AddTarget(Target("B", FarRight), star);
        // The list holds two templates by now, so index 5 is out of range and the marker is made
        // from the first one.
        indicators.AddTarget(Target("C", FarRight), false, 5);

        Assert.Equal(new[] { "Marker", "StarMarker" }, indicators.m_indicators.Select(t => t.Name));
        // Markers carry the name of the template they were copied from, which is how the test
        // tells them apart.
        Assert.Equal(new[] { "StarMarker", "StarMarker", "Marker" }, indicators.Targets.Select(r => r.indicator!.Name));
        Assert.Same(indicators, OnScreenIndicators.Instance);
    }

    [Fact]
    public void Vector3Maximize_divides_by_the_largest_component_counting_zero()
    {
        Assert.Equal(new Vector3(0.5f, 1f, 0.25f), OnScreenIndicators.Vector3Maximize(new Vector3(2f, 4f, 1f)));
        // The largest component is 2, and signs are kept: 2/2, 1/2 and -2/2.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), OnScreenIndicators.Vector3Maximize(new Vector3(2f, 1f, -2f)));
    }

    [Fact]
    public void A_follower_sits_over_its_world_object_in_canvas_units_plus_its_offset_and_stops_when_told()
    {
        var canvasObject = new GameObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        Transform target = Target("Ball", InView);
        var element = new GameObject("Label");
        element.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        element.AddComponent<RectTransform>();
        // Kept inactive until the canvas, target and offset are set, so the first frame already
        // has all it needs to place the element.
        element.SetActive(false);
        UIFollowWorldSpaceObject follow = element.AddComponent<UIFollowWorldSpaceObject>();
        follow.SetCanvas(canvas);
        follow.SetTarget(target);
        follow.m_offset = new Vector2(0f, 30f);
        element.SetActive(true);
        Host.RunFrame();
        Assert.Equal(0f, element.Transform.LocalPosition.X, 2);
        Assert.Equal(30f, element.Transform.LocalPosition.Y, 2);

        target.Position = new Vector3(2f, 0f, 0f);
        Host.RunFrame();
        // Screen points count from the left edge but the element's position from the middle, hence
        // half the width is taken off.
        float expectedX = m_camera.WorldToScreenPoint(target.Position).X - W / 2f;
        Assert.Equal(expectedX, element.Transform.LocalPosition.X, 1);

        follow.m_follow = false;
        target.Position = new Vector3(-2f, 0f, 0f);
        Host.RunFrame();
        // The target has moved to the mirrored place on the left, so an element still following
        // would have the opposite sign.
        Assert.Equal(expectedX, element.Transform.LocalPosition.X, 1);
    }
}
