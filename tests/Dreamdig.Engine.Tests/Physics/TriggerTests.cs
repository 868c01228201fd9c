/*
 * Checks when trigger volumes report bodies entering, staying and leaving. Volume builds a trigger
 * box with a HookProbe, which counts the hooks its object receives and logs enters and exits with
 * the other object's name. The tests step the simulation, then change one thing, such as a
 * collider's enabled state, a position or a layer, and step again before reading the counts,
 * because overlaps are reported by steps. Gravity is off where a ball has to stay in place or keep
 * a straight path.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    private static (BoxCollider Trigger, HookProbe Probe) Volume(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Volume");
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // The probe sits on the same object as the trigger, so it receives that trigger's hooks.
        return (box, go.AddComponent<HookProbe>());
    }

    [Fact]
    public void A_body_passing_through_a_volume_enters_once_stays_every_step_inside_and_exits_once()
    {
        Physics.Gravity = Vector3.Zero;
        (_, HookProbe volume) = Volume(new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        Rigidbody ball = DynamicSphere(new Vector3(-3, 0, 0), 0.25f);
        HookProbe ballProbe = ball.GameObject.AddComponent<HookProbe>();
        ball.Velocity = new Vector3(6, 0, 0); // 0.1 per step

        int insideSteps = 0;
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            // They overlap while the centre is within 0.5 + 0.25 = 0.75 of the origin. From -3 at
            // 0.1 per step that holds from -0.7 to 0.7, which is 15 steps, and neither limit falls
            // on a step's position.
            if (MathF.Abs(ball.Transform.Position.X) < 0.75f)
            {
                insideSteps++;
            }
        }

        Assert.Equal(1, volume.Enters);
        Assert.Equal(1, volume.Exits);
        // One stay for each step that ended inside, so stays are neither skipped nor doubled
        // around the enter and the exit.
        Assert.Equal(insideSteps, volume.Stays);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, volume.Log);
        // The entering side hears it too, with the volume as the other collider.
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, ballProbe.Log);
        Assert.Equal(insideSteps, ballProbe.Stays);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_volume_exits_once_and_re_enabling_enters_again()
    {
        Physics.Gravity = Vector3.Zero;
        (_, HookProbe volume) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        Rigidbody ball = DynamicSphere(Vector3.Zero, 0.25f);
        Steps(5);
        Assert.Equal(1, volume.Enters);

        ball.GetComponent<SphereCollider>()!.Enabled = false;
        Steps(5);
        // Read once the exit is over; five further steps must not add to it.
        int staysAfterDisable = volume.Stays;
        Steps(5);

        Assert.Equal(1, volume.Exits);
        Assert.Equal(staysAfterDisable, volume.Stays);

        // The ball has not moved, so enabling alone has to count as a new enter.
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        Steps(2);
        Assert.Equal(2, volume.Enters);
    }

    [Fact]
    public void Destroying_an_object_inside_a_volume_exits_the_volume()
    {
        Physics.Gravity = Vector3.Zero;
        (_, HookProbe volume) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        Rigidbody ball = DynamicSphere(Vector3.Zero, 0.25f);
        Steps(3);

        // The volume must still hear one exit although the other side is gone.
        EngineObject.Destroy(ball.GameObject);
        Steps(3);

        Assert.Equal(1, volume.Enters);
        Assert.Equal(1, volume.Exits);
    }

    [Fact]
    public void A_volume_teleported_far_away_exits_the_bodies_it_held()
    {
        Physics.Gravity = Vector3.Zero;
        (BoxCollider trigger, HookProbe volume) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        Rigidbody ball = DynamicSphere(Vector3.Zero, 0.25f);
        HookProbe ballProbe = ball.GameObject.AddComponent<HookProbe>();
        Steps(3);

        // The volume moves here, not the ball, and both sides must hear the exit.
        trigger.Transform.Position += new Vector3(0, 0, 1000);
        Steps(2);

        Assert.Equal(1, volume.Exits);
        Assert.Equal(1, ballProbe.Exits);
    }

    [Fact]
    public void Each_collider_of_a_compound_body_enters_on_its_own_and_the_body_object_hears_both()
    {
        Physics.Gravity = Vector3.Zero;
        (_, HookProbe volume) = Volume(Vector3.Zero, new Vector3(4, 1, 1));
        var go = new GameObject("Body");
        go.AddComponent<Rigidbody>();
        HookProbe bodyProbe = go.AddComponent<HookProbe>();
        // The parts reach from -1.2 to 1.2, inside a volume spanning -2 to 2, so both overlap from
        // the start.
        foreach (float x in new[] { -1f, 1f })
        {
            var part = new GameObject(x < 0 ? "Left" : "Right");
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
        }

        Steps(2);

        Assert.Equal(2, volume.Enters);
        // The names are those of the child objects holding the colliders, not of the body's
        // object.
        Assert.Contains("enter Left", volume.Log);
        Assert.Contains("enter Right", volume.Log);
        // The probe is on the parent, which has no collider of its own, so its two enters come
        // from the children.
        Assert.Equal(2, bodyProbe.Enters);
    }

    [Fact]
    public void Static_geometry_in_a_static_volume_reports_nothing()
    {
        (_, HookProbe volume) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        // Sits fully inside the volume, but neither object has a Rigidbody, so the overlap goes
        // unreported.
        StaticBox(Vector3.Zero, Vector3.One);

        Steps(3);

        Assert.Equal(0, volume.Enters);
    }

    [Fact]
    public void Layers_that_do_not_collide_do_not_overlap_triggers()
    {
        Physics.Gravity = Vector3.Zero;
        int hazard = Layers.NameToLayer("Hazard"), ragdoll = Layers.NameToLayer("Ragdoll");
        PhysicsLayers.SetCollision(hazard, ragdoll, false);
        (BoxCollider trigger, HookProbe volume) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        trigger.GameObject.Layer = hazard;
        Rigidbody ball = DynamicSphere(Vector3.Zero, 0.25f);
        ball.GameObject.Layer = ragdoll;

        Steps(3);
        Assert.Equal(0, volume.Enters);

        // The ball already lies inside the volume; changing its layer must bring the enter in the
        // next step, without any movement.
        ball.GameObject.Layer = 0;
        Steps(1);
        Assert.Equal(1, volume.Enters);
    }

    [Fact]
    public void A_trigger_never_pushes_a_body()
    {
        Volume(new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        Rigidbody ball = DynamicSphere(new Vector3(0, 0, 0), 0.25f);

        Steps(60);

        // The volume spans y -1.5 to -0.5, and a free fall of one second ends near -4.9. A ball
        // held up by the trigger would stop above -0.5.
        Assert.True(ball.Transform.Position.Y < -3f, "the body falls through the trigger");
    }
}
