/*
 * Builds splines from hand-picked control points whose positions, lengths and derivatives can be
 * worked out on paper, and compares the spline's answers with them. Control points run anchor,
 * handle, handle, anchor, so anchors sit at indices 0, 3, 6 and so on, and neighbouring curves
 * share one. Straight feeds Make, which configures the component before activating its object. The
 * last tests attach a drawer or placer to such a spline, set its fields and run frames to let it
 * do its work.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>Evaluating, measuring and editing splines, and the drawer and placer that use them.</summary>
public sealed class SplineTests : DevicesTestBase
{
    /// <summary>A spline on a new object at <paramref name="position"/> with straight curves through <paramref name="anchors"/>, handles a third of the way along.</summary>
    private static Spline Straight(Vector3 position, bool distributed, params Vector3[] anchors)
    {
        var points = new List<Vector3> { anchors[0] };
        for (int i = 1; i < anchors.Length; i++)
        {
            // Handles at exact thirds make a curve move evenly in its parameter, so expected
            // points are plain interpolation: anchors 0 and 3 give 0, 1, 2, 3.
            Vector3 a = anchors[i - 1], b = anchors[i];
            points.Add(a + (b - a) / 3f);
            points.Add(a + (b - a) * 2f / 3f);
            points.Add(b);
        }
        return Make(position, points, distributed);
    }

    private static Spline Make(Vector3 position, List<Vector3> points, bool distributed = false, bool loop = false, bool worldSpace = false)
    {
        var go = new GameObject("Spline");
        // The object stays inactive until the fields are set, so whatever runs on activation sees
        // the finished points, modes and flags.
        go.SetActive(false);
        go.Transform.Position = position;
        Spline spline = go.AddComponent<Spline>();
        // The list is handed over, not copied; a caller that builds two splines from the same
        // points must pass a copy to one of them.
        spline.m_points = points;
        // One mode per anchor: 7 points give 3. An empty list gives 1, because -1 / 3 truncates to
        // 0.
        spline.m_modes = Enumerable.Repeat(Spline.BezierControlPointMode.Free, (points.Count - 1) / 3 + 1).ToArray();
        spline.m_distributedEvaluation = distributed;
        spline.m_loop = loop;
        spline.m_isInWorldSpace = worldSpace;
        go.SetActive(true);
        return spline;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<float, float> EndPoints => new()
    {
        { 1f, 9f }, { 1.5f, 9f }, { 0f, 0f }, { -0.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(EndPoints))]
    public void Parameters_at_or_past_the_ends_evaluate_the_end_anchors(float t, float x)
    {
        Spline spline = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(9f, 0f, 0f));
        Near(new Vector3(x, 0f, 0f), spline.GetPoint(t));
    }

    [Fact]
    public void By_length_the_anchor_between_a_long_and_a_short_curve_is_three_quarters_along()
    {
        // The curves are 3 and 1 long, so by length they take 3/4 and 1/4 of the parameter range,
        // while the plain spline gives them half each.
        Spline plain = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f));
        Spline byLength = Straight(Vector3.Zero, true, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f));

        Assert.Equal(0.75f, byLength.SegmentDistribution[0], 3);
        Assert.Equal(0.25f, byLength.SegmentDistribution[1], 3);
        Near(new Vector3(3f, 0f, 0f), plain.GetPoint(0.5f));
        Near(new Vector3(3f, 0f, 0f), byLength.GetPoint(0.75f), 2e-3f);
        // Half the length is half-way through the long curve, at x = 2.
        Near(new Vector3(2f, 0f, 0f), byLength.GetPoint(0.5f), 2e-3f);
        // 0.875 is the middle of the last quarter, so it falls half-way along the short curve from
        // 3 to 4.
        Near(new Vector3(3.5f, 0f, 0f), byLength.GetPoint(0.875f), 2e-3f);
    }

    [Fact]
    public void Points_are_local_to_the_object_unless_the_spline_is_in_world_space()
    {
        var points = new List<Vector3> { Vector3.Zero, new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f) };
        Near(new Vector3(13f, 5f, 0f), Make(new Vector3(10f, 5f, 0f), points).GetPoint(1f));
        // World space leaves the object's (10, 5) out of the result, where the line above adds it
        // to the end anchor.
        Near(new Vector3(3f, 0f, 0f), Make(new Vector3(10f, 5f, 0f), new List<Vector3>(points), worldSpace: true).GetPoint(1f));
    }

    [Fact]
    public void Velocity_is_the_derivative_and_the_local_form_subtracts_the_transforms_position()
    {
        // One curve from 0 to 3 along x with even handles: the derivative is 3 along x everywhere.
        Spline spline = Straight(new Vector3(2f, 1f, 0f), false, Vector3.Zero, new Vector3(3f, 0f, 0f));
        // Three times the handle's offset from its anchor: 3 × 1 along x.
        Near(new Vector3(3f, 0f, 0f), spline.GetVelocityGlobal(0.3f));
        // (3, 0) less the object's position (2, 1) gives (1, -1).
        Near(new Vector3(1f, -1f, 0f), spline.GetVelocity(0.3f));
        // A curved one: at u = 0 the derivative is three times the first handle's offset.
        Spline bent = Make(Vector3.Zero, new List<Vector3> { Vector3.Zero, new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f) });
        Near(new Vector3(0f, 3f, 0f), bent.GetVelocityGlobal(0f));
        // At the end the derivative is three times the last anchor less its handle: 3 × ((1, 0) -
        // (1, 1)).
        Near(new Vector3(0f, -3f, 0f), bent.GetVelocityGlobal(1f));
        // The midpoint weighs the points 1, 3, 3, 1 over 8, so x = (3 + 1) / 8 and y = (3 + 3) /
        // 8.
        Near(new Vector3(0.5f, 0.75f, 0f), bent.GetPoint(0.5f));
    }

    [Fact]
    public void Lengths_do_not_depend_on_the_order_of_the_bounds_and_are_clamped_to_the_path()
    {
        // Two legs of 4 at a right angle, so the whole path is 8 long and t = 0.5 is the corner.
        Spline spline = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f));
        Assert.Equal(spline.GetLengthApproximately(0.2f, 0.7f, 100), spline.GetLengthApproximately(0.7f, 0.2f, 100));
        Assert.Equal(8f, spline.GetLengthApproximately(-1f, 2f, 100), 3);
        // Zero accuracy still measures correctly, because chords between samples on a straight leg
        // lose no length.
        Assert.Equal(4f, spline.GetLengthApproximately(0f, 0.5f, 0), 3);
    }

    /// <summary>
    /// The step is 1 / accuracy held between 0.001 and 0.2: 2 would give 0.5 and is cut to 0.2,
    /// 5000 would give 0.0002 and is raised to 0.001. Zero and negative values take the coarsest
    /// step.
    /// </summary>
    public static TheoryData<float, float> StepSizes => new()
    {
        { 0f, 0.2f }, { -3f, 0.2f }, { 2f, 0.2f }, { 10f, 0.1f }, { 5000f, 0.001f }, { 100000f, 0.001f },
    };

    [Theory]
    [MemberData(nameof(StepSizes))]
    public void Accuracy_sets_the_sampling_step_within_a_fifth_and_a_thousandth(float accuracy, float step)
    {
        Assert.Equal(step, Spline.AccuracyToStepSize(accuracy), 6);
    }

    [Fact]
    public void The_closest_point_is_a_sample_before_the_end_never_the_end_itself()
    {
        Spline spline = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(10f, 0f, 0f));
        // Ten samples fall at t = 0, 0.1, up to 0.9, which is x = 0 to 9. The nearest to 4.1 is x
        // = 4; the result is not refined between samples.
        Vector3 middle = spline.FindClosestPoint(new Vector3(4.1f, 2f, 0f), out float t, 10);
        Assert.Equal(0.4f, t, 4);
        Near(new Vector3(4f, 0f, 0f), middle);

        // The true nearest point is the end at x = 10, but the last sample is at 0.9, so callers
        // get x = 9.
        Vector3 beyond = spline.FindClosestPoint(new Vector3(20f, 0f, 0f), out float last, 10);
        Assert.True(last < 1f);
        Assert.Equal(0.9f, last, 4);
        Near(new Vector3(9f, 0f, 0f), beyond, 1e-3f);
    }

    [Fact]
    public void Moving_an_anchor_carries_its_handles_and_a_mirrored_anchor_reflects_the_other_handle()
    {
        Spline spline = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));
        // The anchor moves by (0, 2), and its handles at indices 2 and 4 shift by the same amount.
        spline.SetControlPoint(3, new Vector3(3f, 2f, 0f));
        Near(new Vector3(2f, 2f, 0f), spline.GetControlPoint(2));
        Near(new Vector3(4f, 2f, 0f), spline.GetControlPoint(4));

        spline.SetControlPointMode(3, Spline.BezierControlPointMode.Mirrored);
        spline.SetControlPoint(2, new Vector3(2f, 3f, 0f));
        // Reflection through the anchor: 2 × (3, 2) - (2, 3) = (4, 1).
        Near(new Vector3(4f, 1f, 0f), spline.GetControlPoint(4));

        // Aligned keeps the adjusted handle's own length: 1 unit from the anchor, on the far side.
        spline.SetControlPointMode(4, Spline.BezierControlPointMode.Aligned);
        // Index 4 is a handle, yet setting its mode governs the anchor at 3 and so the handle at 2
        // as well.
        Vector3 anchor = spline.GetControlPoint(3);
        Assert.Equal(Vector3.Normalize(anchor - spline.GetControlPoint(4)), Vector3.Normalize(spline.GetControlPoint(2) - anchor));
        // The handles lie at (2, 3) and (4, 1), one unit off the anchor on both axes, hence a
        // distance of √2.
        Assert.Equal(MathF.Sqrt(2f), Vector3.Distance(anchor, spline.GetControlPoint(2)), 4);
    }

    [Fact]
    public void A_loop_keeps_its_ends_together_and_adding_a_point_splits_a_curve()
    {
        // Seven points make two curves, and the first and last coincide to close the loop.
        var points = new List<Vector3> { Vector3.Zero, new(1f, 1f, 0f), new(2f, 1f, 0f), new(3f, 0f, 0f), new(2f, -1f, 0f), new(1f, -1f, 0f), Vector3.Zero };
        Spline spline = Make(Vector3.Zero, points, loop: true);
        // Moving the start by (0, 0.5) must also carry the end anchor at 6 and the handles on both
        // sides of the seam, 1 and 5.
        spline.SetControlPoint(0, new Vector3(0f, 0.5f, 0f));
        Near(new Vector3(0f, 0.5f, 0f), spline.GetControlPoint(6));
        Near(new Vector3(1f, 1.5f, 0f), spline.GetControlPoint(1));
        Near(new Vector3(1f, -0.5f, 0f), spline.GetControlPoint(5));

        spline.AddPointAtIndex(1);
        Assert.Equal(10, spline.ControlPointCount);
        Assert.Equal(3, spline.CurveCount);
        // The new anchor is the midpoint of the anchors (0, 0.5) and (3, 0), not a point on the
        // old curve, which passes y = 1 there. Splitting therefore changes the shape.
        Near(new Vector3(1.5f, 0.25f, 0f), spline.GetControlPoint(3));
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(9));
        // Indices 0 and 7 name no curve that can be split here, so the count stays at 10.
        spline.AddPointAtIndex(0);
        spline.AddPointAtIndex(7);
        Assert.Equal(10, spline.ControlPointCount);
    }

    [Fact]
    public void A_spline_without_points_becomes_the_default_straight_one()
    {
        Spline spline = Make(Vector3.Zero, new List<Vector3>());
        Assert.Equal(4, spline.ControlPointCount);
        Near(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));
        // Make supplied a single mode for the empty list; the default curve has two anchors, and
        // the second must have a mode too.
        Assert.Equal(Spline.BezierControlPointMode.Free, spline.GetControlPointMode(3));
    }

    [Theory]
    [InlineData(100f, 101)]
    [InlineData(4f, 5)]
    [InlineData(-1f, 0)]
    public void The_drawer_lays_its_line_through_accuracy_plus_one_samples(float accuracy, int count)
    {
        // The object's offset shows that the line holds world positions: it starts at (1, 2) and
        // ends 4 further along x.
        Spline spline = Straight(new Vector3(1f, 2f, 0f), false, Vector3.Zero, new Vector3(4f, 0f, 0f));
        SplineDrawer drawer = new GameObject("Rail").AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_accuracy = accuracy;
        Host.RunFrame();

        Assert.NotNull(drawer.LineRender);
        Assert.Equal(SplineDrawer.LINE_OBJECT_NAME, drawer.LineRender!.GameObject.Name);
        Assert.Equal(count, drawer.LineRender.PositionCount);
        // An accuracy of -1 yields no samples, so there are no end positions to read.
        if (count > 1)
        {
            Near(new Vector3(1f, 2f, 0f), drawer.LineRender.GetPosition(0));
            Near(new Vector3(5f, 2f, 0f), drawer.LineRender.GetPosition(count - 1), 1e-3f);
        }
    }

    /// <summary>
    /// Copies stand at multiples of 1 / density below 1, so the end stays empty: 2.5 gives 0, 0.4
    /// and 0.8, and the next, 1.2, is past the end.
    /// </summary>
    [Theory]
    [InlineData(4f, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    public void The_placer_spaces_copies_evenly_in_t(float density, float[] ts)
    {
        Spline spline = Straight(Vector3.Zero, false, Vector3.Zero, new Vector3(10f, 0f, 0f));
        SplinePlacer placer = new GameObject("Posts").AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = density;
        placer.m_objectToSpawn = new GameObject("Post");
        Host.RunFrame();

        Assert.Equal(ts.Length, placer.Placed.Count);
        for (int i = 0; i < ts.Length; i++)
        {
            Near(new Vector3(10f * ts[i], 0f, 0f), placer.Placed[i].Transform.Position, 1e-3f);
            Assert.Same(placer.Transform, placer.Placed[i].Transform.Parent);
        }
    }

    [Fact]
    public void A_drawer_or_placer_missing_its_references_logs_and_does_nothing()
    {
        // The components miss one reference apiece: the drawer and first placer their spline, the
        // second placer its object. The distinct object names tell the logged errors apart.
        SplineDrawer drawer = new GameObject("LonelyRail").AddComponent<SplineDrawer>();
        SplinePlacer noSpline = new GameObject("LonelyPosts").AddComponent<SplinePlacer>();
        SplinePlacer noObject = new GameObject("EmptyPosts").AddComponent<SplinePlacer>();
        noObject.m_spline = Straight(Vector3.Zero, false, Vector3.Zero, Vector3.UnitX);
        noObject.m_density = 3f;
        Host.RunFrames(2);

        Assert.Null(drawer.LineRender);
        Assert.Empty(noSpline.Placed);
        Assert.Empty(noObject.Placed);
        Assert.Contains(DebugLog.Recent, l => l == "error: Spline is null (LonelyRail)");
        Assert.Contains(DebugLog.Recent, l => l == "error: Spline is null (LonelyPosts)");
        Assert.Contains(DebugLog.Recent, l => l == "error: Object to spawn on spline is null (EmptyPosts)");
    }
}
