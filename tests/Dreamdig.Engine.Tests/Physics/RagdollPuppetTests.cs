/*
 * Drives a humanoid RagdollPuppet through its modes, states and weights and checks where its
 * bodies end up. Character builds it under a new root object, along with a target skeleton whose
 * bones the muscles' bodies are meant to follow. PinWeight governs how firmly the bodies are held
 * to that pose and MuscleWeight how strongly the limbs keep it, so a test sets what it needs,
 * steps, and compares bodies with targets. Tests that move the pose itself find the skeleton under
 * the root by HumanoidRagdollBuilder.TARGET_NAME.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;

namespace Dreamdig.Engine.Tests.Physics;

public sealed class RagdollPuppetTests : PhysicsTestBase
{
    private static RagdollPuppet Character(Vector3 at, out GameObject root)
    {
        root = new GameObject("Character");
        root.Transform.Position = at;
        return HumanoidRagdollBuilder.Build(root.Transform);
    }

    /// <summary>
    /// The query runs afresh on each pass, so it reads the muscles' current bodies.
    /// </summary>
    private static IEnumerable<Rigidbody> Bodies(RagdollPuppet puppet) => puppet.Muscles.Select(m => m.Rigidbody!);

    private static float MaxSpeed(RagdollPuppet puppet) => Bodies(puppet).Max(b => b.Velocity.Length());

    /// <summary>
    /// Relies on the builder putting the hips first; the standing test likewise takes muscle 2 for
    /// the head.
    /// </summary>
    private static Rigidbody Hips(RagdollPuppet puppet) => puppet.Muscles[0].Rigidbody!;

    [Fact]
    public void The_builder_makes_eleven_jointed_bodies_on_the_ragdoll_layer_following_a_target_skeleton()
    {
        RagdollPuppet puppet = Character(Vector3.Zero, out GameObject root);

        Assert.Equal(HumanoidRagdollBuilder.BONES.Length, puppet.Muscles.Count);
        Assert.All(Bodies(puppet), b => Assert.Equal(Layers.NameToLayer("Ragdoll"), b.GameObject.Layer));
        // One joint for each body but the one the chain starts from: 11 - 1 = 10.
        Assert.Equal(10, puppet.GetComponentsInChildren<Dreamdig.Engine.Physics.Joint>().Length);
        Assert.All(puppet.Muscles, m => Assert.Equal(m.Target!.Name, m.Rigidbody!.Name));
        Assert.Equal(puppet.GetComponentsInChildren<Rigidbody>().Length, puppet.Muscles.Count);
        Assert.NotNull(root.Transform.Find(HumanoidRagdollBuilder.TARGET_NAME));
    }

    [Fact]
    public void Dropped_from_three_units_onto_a_mesh_floor_it_comes_to_rest_inside_the_slab_within_five_seconds()
    {
        SlabFixture.MeshFloor(-3, 3, 1);
        SlabFixture.Walls(-3, 3, 1, 8);
        RagdollPuppet puppet = Character(new Vector3(0.3f, 3f, 0.5f), out _);
        puppet.PinWeight = 0.1f;
        // A push so it lands unevenly rather than on its feet.
        Steps(1);
        Hips(puppet).AddTorque(new Vector3(0, 0, 4), ForceMode.VELOCITY_CHANGE);

        // The checks run after every step, so a body that leaves the slab and comes back is still
        // caught, and the message names the step.
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            foreach (Rigidbody body in Bodies(puppet))
            {
                Vector3 p = body.Transform.Position;
                Assert.True(PhysicsConvertIsFinite(p) && PhysicsConvertIsFinite(body.Velocity), $"{body.Name} went non-finite at step {i}");
                Assert.InRange(p.Z, 0f, 1f);
                Assert.True(p.Y > 0f, $"{body.Name} went through the floor at step {i}: {p}");
            }
        }

        Assert.True(MaxSpeed(puppet) < 0.1f, $"still moving at {MaxSpeed(puppet)} after 5 s");
        // Standing hips are near 0.5, so this shows that the puppet is down from its drop, not
        // that it lies flat.
        Assert.True(Hips(puppet).Transform.Position.Y < 0.55f, $"it came down to the floor, hips at {Hips(puppet).Transform.Position}");
    }

    [Fact]
    public void Lying_still_with_its_muscles_on_it_falls_asleep_and_a_ball_dropped_on_it_wakes_it()
    {
        SlabFixture.MeshFloor(-3, 3, 1);
        SlabFixture.Walls(-3, 3, 1, 8);
        RagdollPuppet puppet = Character(new Vector3(0.3f, 1f, 0.5f), out _);
        puppet.PinWeight = 0.1f;
        Steps(1);
        Hips(puppet).AddTorque(new Vector3(0, 0, 4), ForceMode.VELOCITY_CHANGE);

        Steps(600);
        Assert.All(Bodies(puppet), b => Assert.True(b.IsSleeping, $"{b.Name} is still awake after 10 s at rest"));

        Vector3 hips = Hips(puppet).Transform.Position;
        // A fall of 1.5 units takes about 0.55 s, or 33 steps, so the ball has arrived before the
        // 40 steps are over.
        DynamicSphere(hips + new Vector3(0f, 1.5f, 0f), 0.2f, mass: 5f);
        Steps(40);
        // The ball is not among the puppet's bodies, so an awake one here must have been woken.
        Assert.Contains(Bodies(puppet), b => !b.IsSleeping);
    }

    [Fact]
    public void With_its_pin_weight_on_a_standing_pose_it_stands_still()
    {
        StaticBox(new Vector3(0, -0.5f, 0.5f), new Vector3(10, 1, 4), "Floor");
        RagdollPuppet puppet = Character(new Vector3(0, 0, 0.5f), out _);
        puppet.PinWeight = 1f;

        Steps(180);

        Assert.InRange(Hips(puppet).Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(puppet.Muscles[2].Rigidbody!.Transform.Position.Y > 0.84f, "the head stays up");
        Assert.True(MaxSpeed(puppet) < 0.01f, $"jitter at rest: {MaxSpeed(puppet)}");
    }

    [Fact]
    public void At_pin_weight_zero_it_collapses()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        RagdollPuppet puppet = Character(Vector3.Zero, out _);
        Steps(30);
        // Standing first shows that the later collapse comes from the change of pin weight.
        Assert.InRange(Hips(puppet).Transform.Position.Y, 0.47f, 0.53f);

        puppet.PinWeight = 0f;
        Steps(180);

        Assert.True(Hips(puppet).Transform.Position.Y < 0.3f, $"hips still at {Hips(puppet).Transform.Position.Y}");
    }

    [Fact]
    public void In_kinematic_mode_the_bodies_follow_the_animated_target_exactly()
    {
        RagdollPuppet puppet = Character(Vector3.Zero, out GameObject root);
        puppet.Mode = PuppetMode.KINEMATIC;
        Transform target = root.Transform.Find(HumanoidRagdollBuilder.TARGET_NAME)!;

        for (int i = 1; i <= 30; i++)
        {
            // By the last step the target has moved 0.6 along x and turned 0.9 rad.
            target.LocalPosition = new Vector3(0.02f * i, 0.5f, 0);
            target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.03f * i);
            Steps(1);
        }

        foreach (PuppetMuscle m in puppet.Muscles)
        {
            Assert.True(m.Rigidbody!.IsKinematic);
            // The target moves 0.02 a step, so following one step late would miss this tolerance
            // by far.
            Assert.True(Vector3.Distance(m.Target!.Position, m.Rigidbody.Transform.Position) < 1e-4f, $"{m.Rigidbody.Name} lags its bone: {m.Target!.Position} vs {m.Rigidbody.Transform.Position}");
            // q and -q are the same rotation, hence the Abs. A lag of one step, 0.03 rad, would
            // give cos(0.015) = 0.99989 and fail.
            Assert.True(MathF.Abs(Quaternion.Dot(m.Target.Rotation, m.Rigidbody.Transform.Rotation)) > 0.9999f);
        }

        puppet.Mode = PuppetMode.ACTIVE;
        Steps(1);
        Assert.All(Bodies(puppet), b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Frozen_bodies_hold_still_and_leaving_the_frozen_state_places_them_on_the_pose()
    {
        RagdollPuppet puppet = Character(new Vector3(0, 5, 0), out GameObject root);
        puppet.PinWeight = 0f;
        Steps(20);
        float fallenTo = Hips(puppet).Transform.Position.Y;
        // The hips start near 5.5, and 20 steps of free fall, about 0.55 units, take them well
        // below 5.3.
        Assert.True(fallenTo < 5.3f);

        puppet.State = PuppetState.FROZEN;
        // The target skeleton hangs under the root, so this moves the pose while the puppet is
        // frozen.
        root.Transform.Position = new Vector3(3, 8, 0);
        Steps(10);
        Vector3 held = Hips(puppet).Transform.Position;
        Steps(10);
        Assert.Equal(held, Hips(puppet).Transform.Position);

        puppet.State = PuppetState.ALIVE;
        puppet.PinWeight = 1f;
        // One step is all the bodies get, so they have to be put on the pose rather than pulled
        // there over time.
        Steps(1);
        foreach (PuppetMuscle m in puppet.Muscles)
        {
            Assert.True(Vector3.Distance(m.Target!.Position, m.Rigidbody!.Transform.Position) < 0.02f, $"{m.Rigidbody.Name} was not placed on its bone");
            Assert.False(m.Rigidbody.IsKinematic);
        }
    }

    [Fact]
    public void Pinned_into_a_wall_it_presses_on_it_without_blowing_up()
    {
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Floor");
        StaticBox(new Vector3(1.5f, 1f, 0), new Vector3(1f, 2f, 3f), "Wall");
        RagdollPuppet puppet = Character(Vector3.Zero, out GameObject root);
        puppet.PinWeight = 1f;
        Transform target = root.Transform.Find(HumanoidRagdollBuilder.TARGET_NAME)!;
        Steps(10);

        // The wall fills x from 1 to 2, so the pose cannot be reached and the pin keeps pulling
        // through all 180 steps.
        target.LocalPosition = new Vector3(1.5f, 0f, 0f); // inside the wall
        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            Steps(1);
            worst = MathF.Max(worst, MaxSpeed(puppet));
            // Enumerable.Max ranks NaN below any number, so a single NaN speed would not show in
            // MaxSpeed; positions are therefore checked on their own.
            Assert.All(Bodies(puppet), b => Assert.True(PhysicsConvertIsFinite(b.Transform.Position)));
        }

        Assert.True(worst < 15f, $"a body reached {worst} units/s");
        // The wall's face is at x = 1, which leaves the body centres a tolerance of 0.05.
        Assert.All(Bodies(puppet), b => Assert.True(b.Transform.Position.X < 1.05f, $"{b.Name} went into the wall: {b.Transform.Position}"));
    }

    [Fact]
    public void Muscle_weight_scales_how_strongly_the_limbs_hold_the_pose()
    {
        float Sag(float muscleWeight)
        {
            RagdollPuppet puppet = Character(new Vector3(0, 10, 0), out GameObject root);
            puppet.PinWeight = 0f;
            puppet.MuscleWeight = muscleWeight;
            // Hold the hips in the air; the arms hang from it or keep their pose by muscle alone.
            Rigidbody hips = Hips(puppet);
            hips.IsKinematic = true;
            Steps(90);
            Rigidbody hand = puppet.Muscles.First(m => m.Rigidbody!.Name == "LowerArm.L").Rigidbody!;
            float sag = Vector3.Distance(hand.Transform.Position, puppet.Muscles.First(m => m.Rigidbody == hand).TargetPosition);
            // Destroyed at once, since the second run builds its character in the same place and
            // the two could collide.
            EngineObject.DestroyImmediate(root);
            return sag;
        }

        float strong = Sag(1f);
        float limp = Sag(0f);
        Assert.True(strong < 0.05f, $"arms drift {strong} from the pose at full muscle");
        // Limp arms are asked only to hang further from the pose than strong ones, not by how
        // much.
        Assert.True(limp > strong, $"limp {limp} vs strong {strong}");
    }

    private static bool PhysicsConvertIsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
