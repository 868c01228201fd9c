/*
 * Drives the shipped character through its states and checks what each change does to its puppet,
 * reference body, face and goal. The tests spawn a pawn, most of them on a walled floor, then
 * disturb it by gliding its reference body, calling its state methods, or throwing something at
 * it. Frames then run under real physics until the state changes or a frame limit is hit.
 * Standing, the pawn follows its reference body; fallen, that body is frozen while the ragdoll's
 * hips decide when and where it gets up. Sleep and death are the states it must not get up from.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using HXGameplay;

using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>The shipped character falling over, getting up, going to sleep in a bed and dying, under real physics.</summary>
public sealed class PawnStateTests : PawnTestBase
{
    /// <summary>Holds the character's reference body in the air at a steady velocity for one frame.</summary>
    private void GlideFrame(Pawn pawn, float speed)
    {
        // Gravity is off and the velocity is written again before each frame, so the body moves at
        // the requested speed whatever the last step did to it. One call is one frame of fast or
        // slow time.
        Rigidbody reference = pawn.ReferenceBody!;
        reference.UseGravity = false;
        reference.Velocity = new Vector3(speed, 0f, 0f);
        Host.RunFrame();
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.98f, false)]
    [InlineData(1.05f, true)]
    [InlineData(4f, true)]
    public void A_standing_character_falls_over_only_after_moving_faster_than_a_walk_for_more_than_a_moment(float speed, bool fallsOver)
    {
        // There is no floor here, and the body glides in mid-air, so no contact can disturb the
        // speed being tested.
        Pawn pawn = SpawnCharacter(new Vector3(0f, 5f, 0.5f));
        Host.RunFrame();

        int frames = 0;
        // The loop ends on the frame the character falls. The slow rows run all 60 frames, a full
        // second, which is far longer than the fast time needed to topple it. At 60 frames a
        // second the range checked below means 9 to 12 fast frames.
        while (pawn.IsStanding && frames < 60)
        {
            GlideFrame(pawn, speed);
            frames++;
        }

        Assert.Equal(fallsOver ? Pawn.State.RAGDOLLED : Pawn.State.STANDING, pawn.CurrentState);
        if (fallsOver)
        {
            // More than 0.15 s of fast frames, and not much more.
            Assert.InRange(frames * Host.FrameTime, 0.15f, 0.2f);
            Assert.True(pawn.ReferenceBody!.IsKinematic, "a ragdoll's reference body waits where it fell");
            Assert.False(pawn.ReferenceBody.GetComponent<Collider>()!.Enabled, "and bumps into nothing there");
            Assert.Equal(Pawn.RAGDOLL_PIN_WEIGHT, pawn.Puppet!.PinWeight);
            Assert.True(Part(pawn, "OpenMouth").ActiveSelf, "a falling character opens its mouth");
        }
    }

    [Fact]
    public void Any_slow_frame_starts_the_fast_time_again()
    {
        Pawn pawn = SpawnCharacter(new Vector3(0f, 5f, 0.5f));
        Host.RunFrame();

        // Each burst is 8 frames, about 0.13 s, which is under the 0.15 s needed to fall. The five
        // bursts add up to 40 fast frames, so the character would topple if the slow frame between
        // them did not clear the count.
        for (int burst = 0; burst < 5; burst++)
        {
            for (int i = 0; i < 8; i++)
            {
                GlideFrame(pawn, 3f);
            }
            GlideFrame(pawn, 0f);
        }
        Assert.True(pawn.IsStanding);

        // The last burst ended with a slow frame, so these ten count from zero: about 0.17 s
        // without a break is enough.
        for (int i = 0; i < 10; i++)
        {
            GlideFrame(pawn, 3f);
        }
        Assert.False(pawn.IsStanding);
    }

    [Fact]
    public void The_reference_body_left_behind_by_a_fallen_character_is_no_obstacle()
    {
        Pawn pawn = SpawnCharacter(new Vector3(0f, 5f, 0.5f));
        Host.RunFrame();
        pawn.FallOver();
        RunSeconds(1f);
        // Taken a second after the fall. A Y still above 4, from a start at 5, shows that the
        // reference did not drop with the ragdoll.
        Vector3 left = pawn.ReferenceBody!.Position;
        Assert.True(left.Y > 4f, "the reference waits in mid-air where the character fell over");

        var ball = new GameObject("Ball");
        // The ball starts 2 units straight above the reference and must end more than 1 unit below
        // it, so it has to pass through the place where the reference waits.
        ball.Transform.Position = left + new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        RunSeconds(1f);

        Assert.True(ball.Transform.Position.Y < left.Y - 1f, $"the ball stopped at {ball.Transform.Position}, the reference is at {left}");
    }

    [Fact]
    public void A_fallen_character_gets_up_once_its_hips_lie_still_and_stays_up()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.5f);

        Vector3 standingAt = pawn.Transform.Position;
        pawn.FallOver();
        Assert.Equal(Pawn.State.RAGDOLLED, pawn.CurrentState);
        RunSeconds(0.5f);
        // A standing head is between 1.0 and 1.3 high, so anything lower means the body has really
        // gone down and is not just marked as fallen.
        Assert.True(Head(pawn).Position.Y < 1.0f, "the ragdoll collapses once its pins let go; head at " + Head(pawn).Position);
        Assert.Equal(Pawn.State.RAGDOLLED, pawn.CurrentState);

        Assert.True(Host.RunUntil(() => pawn.IsStanding, 6 * 60), "the character never got up; hips at " + Hips(pawn).Position);
        Assert.False(pawn.ReferenceBody!.IsKinematic);
        Assert.True(pawn.ReferenceBody.GetComponent<Collider>()!.Enabled);
        // It crumpled where it stood, within reach of its hips: it gets up without being moved.
        Assert.True(Vector3.Distance(standingAt, pawn.Transform.Position) < 0.01f, $"moved from {standingAt} to {pawn.Transform.Position}");
        // Rising moves the bodies too. This wait would expose a character whose own getting up
        // counted as fast movement and threw it down again.
        RunSeconds(1.5f);

        Assert.True(pawn.IsStanding, "getting up must not knock it over again");
        Assert.InRange(Head(pawn).Position.Y, 1.0f, 1.3f);
        Assert.False(Part(pawn, "OpenMouth").ActiveSelf, "the mouth closes once the character is up");
    }

    [Fact]
    public void Getting_up_raises_the_ragdoll_without_any_body_jumping()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.5f);
        pawn.FallOver();
        Rigidbody[] bodies = Bodies(pawn).Select(b => b.Rigidbody).ToArray();
        // Read before the first frame, so the first step after the fall is measured like the later
        // ones.
        Vector3[] last = bodies.Select(b => b.Position).ToArray();
        float biggestJump = 0f;
        int upAt = -1;

        // Runs until the character is up and then for 60 more frames, because a jump could also
        // come just after the change of state. An upAt of -1 means it is not up yet.
        while (upAt < 0 || Host.FrameCount < upAt + 60)
        {
            // The limit is on the host's whole frame count and is checked during the extra second
            // as well, so the character has to be up by frame 540.
            Assert.True(Host.FrameCount < 10 * 60, "the character never got up");
            Host.RunFrame();
            if (upAt < 0 && pawn.IsStanding)
            {
                upAt = Host.FrameCount;
            }
            for (int b = 0; b < bodies.Length; b++)
            {
                biggestJump = MathF.Max(biggestJump, Vector3.Distance(last[b], bodies[b].Position));
                last[b] = bodies[b].Position;
            }
        }

        // At 60 frames a second, 0.2 units in one frame is a speed of 12 units a second. The fall
        // itself is held to the same limit as the rise.
        Assert.True(biggestJump < 0.2f, $"a body jumped {biggestJump} in one frame");
        Assert.True(pawn.IsStanding);
        Assert.InRange(Head(pawn).Position.Y, 1.0f, 1.3f);
    }

    [Fact]
    public void A_character_that_slid_away_gets_up_where_its_hips_came_to_rest()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.5f);

        pawn.FallOver();
        foreach (PuppetMuscleBody body in Bodies(pawn))
        {
            // A velocity change ignores mass, so heavy and light limbs set off together at 6 units
            // a second and the ragdoll slides as one.
            body.Rigidbody.AddForce(new Vector3(6f, 1f, 0f), ForceMode.VELOCITY_CHANGE);
        }
        Assert.True(Host.RunUntil(() => pawn.IsStanding, 8 * 60), "the character never got up; hips at " + Hips(pawn).Position);
        RunSeconds(1f);

        float hipsX = Hips(pawn).Position.X;
        Assert.True(hipsX > 1f, $"the push should have carried the ragdoll away, hips at x {hipsX}");
        // The pawn's own transform has to follow the hips here, whereas a character that crumples
        // within reach of its hips keeps its place to within 0.01.
        Assert.InRange(pawn.Transform.Position.X, hipsX - 0.3f, hipsX + 0.3f);
        Assert.True(pawn.IsStanding);
    }

    [Theory]
    [InlineData(Item.ItemID.ANY_CHARACTER, true)]
    [InlineData(Item.ItemID.ANY_PROP, false)]
    public void A_character_dropped_into_a_bed_falls_asleep_there_for_good(Item.ItemID wanted, bool completes)
    {
        var holder = new GameObject("Stage");
        // The bed is created under an inactive holder so that its wanted item can be replaced
        // before the goal wakes.
        holder.SetActive(false);
        GameObject bedTemplate = Resources.Load<GameObject>("Prefabs/Goals/Bed")!;
        GameObject bed = EngineObject.Instantiate(bedTemplate, new Vector3(0f, 0f, 0f), Quaternion.Identity, holder.Transform);
        Goal goal = bed.GetComponent<Goal>()!;
        goal.m_goalRequiredItems = new[] { wanted };
        holder.SetActive(true);
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0.3f, 2.5f, 0.5f));

        Assert.True(Host.RunUntil(() => pawn.CurrentState == Pawn.State.ASLEEP, 3 * 60), "the character never fell asleep; hips at " + Hips(pawn).Position);
        // The character falls asleep in both rows. With ANY_PROP wanted its identity does not
        // match, so the bed takes it in without the goal being triggered.
        Assert.Equal(completes, goal.HasBeenTriggered());
        // A sleeper has no pins holding it to the animated pose, and its muscles and animation run
        // at a quarter strength and speed.
        Assert.Equal(0f, pawn.Puppet!.PinWeight);
        Assert.Equal(0.25f, pawn.Puppet.MuscleWeight);
        Assert.Equal(0.25f, pawn.GetComponent<Dreamdig.Engine.Animation.Animator>()!.Speed);
        // Long enough to have got up twice over, short of the goal completing the stage.
        RunSeconds(1.3f);

        Assert.Equal(Pawn.State.ASLEEP, pawn.CurrentState);
        Assert.False(Part(pawn, "OpenMouth").ActiveSelf, "a sleeper's mouth is closed");
        Assert.InRange(Hips(pawn).Position.Y, 0.3f, 1.4f);
    }

    [Fact]
    public void Dying_goes_limp_for_good_with_crossed_out_eyes_and_dying_again_changes_nothing()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);

        pawn.Die();
        // A marker value: if the second call went through the steps of dying again and set the
        // muscle weight, 0.5 would be lost.
        pawn.Puppet!.MuscleWeight = 0.5f;
        pawn.Die();

        Assert.Equal(Pawn.State.DEAD, pawn.CurrentState);
        Assert.Equal(0.5f, pawn.Puppet.MuscleWeight);
        Assert.False(Part(pawn, "Eyes").ActiveSelf);
        Assert.True(Part(pawn, "DeadEyes").ActiveSelf);
        RunSeconds(2f);
        Assert.Equal(Pawn.State.DEAD, pawn.CurrentState);
        Assert.True(pawn.ReferenceBody!.IsKinematic);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(1f, false)]
    public void Something_heavy_and_fast_knocks_a_standing_character_over(float mass, bool fallsOver)
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);
        var rock = new GameObject("Rock");
        // Without gravity the rock flies level at 5 units a second and covers the 3 units to the
        // character in 0.6 s, the time run below. Both rows share speed and path, so mass alone
        // decides the outcome.
        rock.Transform.Position = new Vector3(-3f, 0.7f, 0.5f);
        rock.AddComponent<SphereCollider>().Radius = 0.3f;
        Rigidbody body = rock.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Velocity = new Vector3(5f, 0f, 0f);

        RunSeconds(0.6f);

        Assert.Equal(fallsOver, !pawn.IsStanding);
    }

    [Fact]
    public void Wind_carries_a_character_up_until_it_leaves_the_air_stream()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);
        float startY = Hips(pawn).Position.Y;

        FanVolume fan = new GameObject("Stream").AddComponent<FanVolume>();
        fan.m_windSpeed = new Vector3(0f, 2f, 0f);
        // The test reports entering and leaving by calling the pawn directly, so the moment of
        // each change is exact.
        pawn.EnteredFanVolume(fan);
        RunSeconds(0.5f);
        Assert.Equal(Pawn.State.FLYING_IN_FAN_VOLUME, pawn.CurrentState);
        Assert.True(Hips(pawn).Position.Y > startY + 0.3f, "60 N of wind on every limb lifts the character");

        // Leaving a stream that is not the one carrying the character must not end the flight.
        // Leaving the real one drops it into a ragdoll at once and clears the wind force.
        pawn.LeftFanVolume(null);
        Assert.Equal(Pawn.State.FLYING_IN_FAN_VOLUME, pawn.CurrentState);
        pawn.LeftFanVolume(fan);
        Assert.Equal(Pawn.State.RAGDOLLED, pawn.CurrentState);
        Assert.Equal(Vector3.Zero, pawn.WindForce);
        Assert.Equal(Pawn.STATIONARY_TIME_BEFORE_STANDING, pawn.StationaryTime);
    }

    [Fact]
    public void The_character_manager_spawns_turned_to_the_camera_with_its_identity_into_the_stage_it_goes_with()
    {
        var managerObject = new GameObject("Characters");
        CharacterManager manager = managerObject.AddComponent<CharacterManager>();
        manager.m_characterTemplate = Resources.Load<GameObject>(CHARACTER_TEMPLATE);

        // The manager has to outlive the stage, or its empty list after unloading would prove
        // nothing. The character is spawned into the stage's scene and goes with it.
        EngineObject.DontDestroyOnLoad(managerObject);
        Scene stage = Host.Runtime.Scenes.ActiveScene;
        GameObject character = manager.SpawnCharacter(new Vector3(2f, 1f, 0.5f), false, Item.ItemID.CHARACTER_2, KeyCode.None, stage);
        Pawn pawn = character.GetComponentInChildren<Pawn>()!;
        manager.RegisterCharacter(pawn);
        Host.RunFrame();

        Assert.Equal(Item.ItemID.CHARACTER_2, pawn.ID);
        Assert.Same(character, pawn.RootNode);
        Assert.Equal(180f, character.Transform.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), character.Transform.Position);

        Assert.Same(stage, character.Scene);
        StageUnloading.UnloadActiveScene(Host);

        // The reference is still held here; the comparison is true because the engine treats a
        // destroyed object as equal to null.
        Assert.True(character == null, "the stage's unloading destroys the character's root");
        Assert.Empty(manager.Characters);
    }

    [Fact]
    public void A_standing_character_moves_on_through_its_idles_each_time_the_idle_cycle_comes_round()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        PlayRandomIdleAnims idles = pawn.GetComponent<PlayRandomIdleAnims>()!;
        var targets = new List<float>();
        float previous = 0f;
        float fastest = 0f;

        for (int frame = 0; frame < 10 * 60; frame++)
        {
            Host.RunFrame();
            // Records a target when it differs from the last one, so the list holds the changes in
            // order and not one entry per frame.
            if (targets.Count == 0 || targets[^1] != idles.Target)
            {
                targets.Add(idles.Target);
            }
            // The change in one frame divided by the frame time gives the blend's rate per second.
            // The upper limit of 0.5 means that going from 0 to 1 takes at least two seconds, and
            // the lower limit shows that it moved at all.
            fastest = MathF.Max(fastest, MathF.Abs(idles.Interpolator - previous) / Host.FrameTime);
            previous = idles.Interpolator;
        }

        Assert.True(targets.Count >= 3, "the idle blend should have moved on a few times: " + string.Join(", ", targets));
        Assert.All(targets, t => Assert.Contains(t, new[] { 0f, 0.5f, 1f }));
        Assert.InRange(fastest, 0.01f, 0.5f + 1e-3f);
        Assert.True(pawn.IsStanding, "idling never knocks the character over");
    }

    /// <summary>
    /// Keeps the order of the puppet's muscles, so an index into an array made from it stays with
    /// the same limb. It is evaluated anew each time it is enumerated.
    /// </summary>
    private static IEnumerable<PuppetMuscleBody> Bodies(Pawn pawn) => pawn.Puppet!.Muscles.Select(m => new PuppetMuscleBody(m.Rigidbody!));

    private readonly record struct PuppetMuscleBody(Rigidbody Rigidbody);
}
