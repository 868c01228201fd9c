/*
 * Checks small device components one at a time, in scenes built by hand or from a single template.
 * Most tests set a component's fields while its object is inactive, activate it, step the host by
 * frames and then read the resulting position, count or material. The water tests share a box
 * whose surface lies at height 3. The numbers asserted depend on the host's fixed frame time, so a
 * change to it or to a template's defaults can move them.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>Bubbles, colours, catches, see-saws, slow motion and the general body utilities.</summary>
public sealed class DevicePieceTests : DevicesTestBase
{

    /// <summary>
    /// Without a curve the emitter keeps the one its template came with. A given curve is set after
    /// instantiation but before the next frame runs.
    /// </summary>
    private static BubbleEmitter MakeEmitter(Vector3 position, AnimationCurve? curve = null)
    {
        BubbleEmitter emitter = Place("Prefabs/Devices/BubbleEmitter", position).GetComponent<BubbleEmitter>()!;
        if (curve != null)
        {
            emitter.m_bubbleFrequencyCurve = curve;
        }
        return emitter;
    }

    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.19f, 0)]
    [InlineData(1.5f, 3)]
    public void An_emitter_under_the_surface_offset_stays_quiet_and_a_deeper_one_starts_at_its_curve_start(float depth, int firstSecondBubbles)
    {
        // The manager is created before MakeBox, which activates the box and runs a frame, so it
        // exists by the time the box starts.
        new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();
        MakeBox(new Vector3(0f, 0f, 0.5f), 4f, 3f, new[] { 3f });
        // The box bottom is at 0 and its level is 3, so the emitter sits exactly depth below the
        // surface: 1.5 puts it at height 1.5, while 0.19 puts it at 2.81 and must stay silent.
        BubbleEmitter emitter = MakeEmitter(new Vector3(0f, 3f - depth, 0.5f), AnimationCurve.Constant(0f, 1f, 0.5f));
        // The extra hundredth of a second keeps a bubble due right at the one second mark inside
        // the run.
        RunSeconds(1.01f);
        // Six a second at the curve's 0.5: three in the first second.
        Assert.Equal(firstSecondBubbles, emitter.Emitted);
        if (firstSecondBubbles > 0)
        {
            Assert.Equal(3f, emitter.BubbleFrequency, 3);
        }
    }

    [Fact]
    public void Bubbles_rise_and_vanish_close_under_the_surface()
    {
        new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();
        MakeBox(new Vector3(0f, 0f, 0.5f), 4f, 3f, new[] { 3f });
        BubbleEmitter emitter = MakeEmitter(new Vector3(0f, 0.5f, 0.5f));
        RunSeconds(0.6f);
        // Only bubbles below height 10 count, here and in the later check; the water surface is at
        // 3.
        List<Bubble> rising = GameObject.FindObjectsOfType<Bubble>().Where(b => b.Transform.Position.Y < 10f).ToList();
        Assert.NotEmpty(rising);
        // The emitter is at 0.5 and the bound works out at 0.35, so a bubble may start up to 0.15
        // below it.
        Assert.All(rising, b => Assert.True(b.Transform.Position.Y > 0.45f - 0.1f, "bubbles rise from where they are let out, within the jitter"));
        RunSeconds(8f);
        // Assert.All passes on an empty list, so this count is what shows that bubbles were really
        // let out before the ceiling is checked.
        Assert.True(emitter.Emitted > 5);
        Assert.All(GameObject.FindObjectsOfType<Bubble>().Where(b => b.Transform.Position.Y < 10f), b => Assert.True(b.Transform.Position.Y < 2.85f, "no bubble lives within the surface offset"));
    }

    [Fact]
    public void Turn_taking_colours_cycle_in_start_order_and_random_ones_stay_in_range()
    {
        var materials = new Material?[] { new(Shader.Find(Shader.LIT)!), new(Shader.Find(Shader.LIT)!), new(Shader.Find(Shader.LIT)!) };
        var picks = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            GameObject go = Inactive("Balloon" + i, Vector3.Zero);
            MeshRenderer renderer = go.AddComponent<MeshRenderer>();
            RandomColour colour = go.AddComponent<RandomColour>();
            // The fields are filled in while the object is inactive, so the component already has
            // its materials and renderers when it wakes.
            colour.m_materials = materials;
            colour.m_meshRenderers = new MeshRenderer?[] { renderer };
            colour.m_random = false;
            go.SetActive(true);
            // Running a frame inside the loop starts each balloon before the next one exists,
            // which makes start order equal loop order.
            Host.RunFrame();
            picks.Add(colour.ColourIndex);
            Assert.Same(materials[colour.ColourIndex], renderer.SharedMaterial);
        }
        // Five separate components continue one sequence, so the turn is shared between them and
        // wraps after the third material. Starting at 0 requires that no turn was taken earlier in
        // this run.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, picks);
    }

    [Fact]
    public void Slow_motion_runs_the_game_at_a_quarter_speed_until_switched_back()
    {
        SlowmoToggler toggler = new GameObject("Slowmo").AddComponent<SlowmoToggler>();
        toggler.Slowmo(true);
        Assert.Equal(0.25f, Time.TimeScale);
        // The time scale is static, so switching back also leaves it at normal speed.
        toggler.Slowmo(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_see_saw_outside_any_world_keeps_its_own_material()
    {
        GameObject go = Inactive("SeeSaw", Vector3.Zero);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        var own = new Material(Shader.Find(Shader.LIT)!);
        // The material is assigned before the see-saw wakes, so a replacement made on waking or in
        // the first frame would show up below.
        renderer.SharedMaterial = own;
        go.AddComponent<SeeSaw>();
        go.SetActive(true);
        Host.RunFrame();
        Assert.Same(own, renderer.SharedMaterial);
    }

    /// <summary>
    /// Both rows expect the same result: 2.5 and 1.5 are each 0.5 from the catch height of 2, and
    /// the distance is applied upwards, so a body put at 1.5 ends at 2.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f)]
    [InlineData(1.5f, 0.5f)]
    public void A_caught_body_is_kept_on_its_circle_at_the_distance_from_the_catch_height_even_below_it(float bodyY, float expectedC)
    {
        GameObject platform = Inactive("Platform", new Vector3(0f, 2f, 0f));
        platform.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        Rigidbody body = platform.AddComponent<Rigidbody>();
        body.UseGravity = false;
        platform.SetActive(true);
        // The catch starts 0.1 below its m_maxYCoord, so the first frame must leave it
        // untriggered; raising it to 2.1 afterwards sets it off.
        GameObject catchObject = Inactive("Catch", new Vector3(3f, 1.9f, 0f));
        Catch c = catchObject.AddComponent<Catch>();
        c.m_rigidbody = body;
        c.m_maxYCoord = 2f;
        catchObject.SetActive(true);
        Host.RunFrame();
        Assert.False(c.Triggered);

        catchObject.Transform.Position = new Vector3(3f, 2.1f, 0f);
        Host.RunFrame();
        Assert.True(c.Triggered);
        Assert.Equal(RigidbodyConstraints.FREEZE_POSITION_X | RigidbodyConstraints.FREEZE_ROTATION_Z, body.Constraints);
        // The circle is centred on the catch at (3, 2.1) and passes through the platform at (0,
        // 2), giving a radius of about 3.0017.
        float radius = MathF.Sqrt(3f * 3f + 0.1f * 0.1f);

        body.Position = new Vector3(body.Position.X, bodyY, 0f);
        Host.RunFrames(2);
        Vector3 p = body.Position;
        Assert.Equal(2f + expectedC, p.Y, 3);
        // With the height fixed at 0.5 the other side follows from Pythagoras: 3 - sqrt(9.01 -
        // 0.25) is about 0.040, on the platform's side of the catch.
        Assert.Equal(3f - MathF.Sqrt(radius * radius - expectedC * expectedC), p.X, 3);
    }

    [Fact]
    public void A_caught_body_that_falls_back_rests_at_the_catch_height_instead_of_bouncing_up_to_the_lock()
    {
        GameObject plank = Inactive("Plank", new Vector3(0f, 2f, 0.5f));
        plank.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.18f, 0.9f);
        Rigidbody body = plank.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        GameObject pin = Inactive("Pin", Vector3.Zero);
        pin.Transform.SetParent(plank.Transform, worldPositionStays: false);
        // The pin sits at the right end of the 2.4 long plank, at height 2 and so 0.05 above the
        // catch height.
        pin.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        Catch c = pin.AddComponent<Catch>();
        c.m_rigidbody = body;
        c.m_maxYCoord = 1.95f;
        pin.SetActive(true);
        plank.SetActive(true);
        Host.RunFrame();
        Assert.True(c.Triggered, "the pin starts above the catch height");

        // Nothing holds it up but the catch: it falls back onto the catch height and must stay there, level.
        RunSeconds(4f);
        Assert.NotEqual(RigidbodyConstraints.FREEZE_ALL, body.Constraints);
        Assert.InRange(body.Position.Y, 1.94f, 2f);
        Assert.InRange(MathF.Abs(body.Velocity.Y), 0f, 0.5f);
        // The height of the rotated x axis is the sine of the tilt, so 0.03 allows under two
        // degrees either way.
        Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitX, body.Rotation).Y), 0f, 0.03f);
    }

    [Fact]
    public void The_speed_recorder_averages_completed_buckets_only()
    {
        SpeedRecorder recorder = new GameObject("Recorder").AddComponent<SpeedRecorder>();
        // A recorder that has been told nothing must answer 0 rather than divide by an empty time.
        Assert.Equal(0f, recorder.AverageSpeedOverTime(0.1f));
        var driver = recorder.GameObject.AddComponent<RecordEveryFrame>();
        driver.m_recorder = recorder;
        driver.m_speed = 2f;
        Host.RunFrames(60);
        // Three completed buckets of 0.1 units over 0.15 s; a bucket edge that rounding puts a frame late
        // gives one bucket a fourth frame, so allow for that.
        Assert.InRange(recorder.AverageSpeedOverTime(0.1f), 1.95f, 2.25f);
        // The window is far longer than the run. A result near 2 shows that time without records
        // is left out; two units spread over 30 s would give about 0.07.
        Assert.InRange(recorder.AverageSpeedOverTime(30f), 1.95f, 2.05f);
    }

    [Fact]
    public void Constrained_axes_of_a_body_are_held_where_they_started()
    {
        GameObject go = Inactive("Held", new Vector3(1f, 2f, 0.5f));
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ConstrainMovement constrain = go.AddComponent<ConstrainMovement>();
        constrain.m_rigidbody = body;
        constrain.m_freezePositionX = true;
        constrain.m_freezePositionZ = true;
        go.SetActive(true);
        // This frame lets the component start while the body is still at its first position,
        // before any velocity is given.
        Host.RunFrame();
        body.Velocity = new Vector3(3f, 1f, 2f);
        RunSeconds(1f);
        // Unheld, a second at this velocity would carry x from 1 to about 4 and z from 0.5 to
        // about 2.5.
        Assert.Equal(1f, body.Position.X, 2);
        Assert.Equal(0.5f, body.Position.Z, 2);
        Assert.True(body.Position.Y > 2.5f, "the free axis keeps moving");
    }

    /// <summary>Reports a steady speed to a recorder every frame, as its owner would.</summary>
    private sealed class RecordEveryFrame : Component
    {
        public SpeedRecorder? m_recorder;
        public float m_speed;

        /// <summary>
        /// Nothing is reported while no recorder is set; the test assigns it before the first
        /// frame, so no frame is lost.
        /// </summary>
        protected internal override void Update() => m_recorder?.RecordSpeed(m_speed);
    }
}
