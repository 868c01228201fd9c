/*
 * Checks the small parts around a character: items that fly onto its attach points, bones that
 * release their colliders when stretched, and animations started by a key. Tests that need a
 * character make a floor, spawn the pawn and let it settle before changing anything. States are
 * then read after stepped time, and a few outcomes are confirmed through the recent debug log.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Attach points and attachables, stuck bones and developer key animations on the shipped character.</summary>
public sealed class CharacterPieceTests : PawnTestBase
{
    /// <summary>A hat lying at <paramref name="position"/>: a small body inside a pickup trigger, shown larger until worn.</summary>
    private static Attachable MakeHat(Vector3 position, Attachable.AttachPosition where = Attachable.AttachPosition.HEAD)
    {
        var go = new GameObject("Hat");
        // Held inactive until every field is set, so the attachable wakes with its colliders, mesh
        // and multiplier in place.
        go.SetActive(false);
        go.Transform.Position = position;
        SphereCollider trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        Rigidbody body = go.AddComponent<Rigidbody>();
        // Kinematic, so the hat stays where it is put and does not fall before something touches
        // it.
        body.IsKinematic = true;
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, worldPositionStays: false);
        mesh.Transform.LocalScale = new Vector3(0.3f);
        Attachable hat = go.AddComponent<Attachable>();
        hat.m_attachPosition = where;
        hat.m_rigidBody = body;
        hat.m_colliders = new Collider?[] { trigger };
        hat.m_visibleMesh = mesh.Transform;
        // Doubles the mesh until the hat is worn: 0.3 × 2 = 0.6 while lying, back to 0.3 once
        // attached.
        hat.m_scaleMultiplier = 2f;
        go.SetActive(true);
        return hat;
    }

    /// <summary>
    /// The lookup returns an index into `m_attachPoints`. An extra head entry appended at index 4
    /// wins over the one at 0, so an addition at the end overrides the earlier entry; with no
    /// entries the result is -1.
    /// </summary>
    [Fact]
    public void The_character_has_its_attach_points_and_the_last_of_a_kind_wins()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        Host.RunFrame();
        Assert.Equal(0, pawn.AttachIndexFromAttachPosition(Attachable.AttachPosition.HEAD));
        Assert.Equal(3, pawn.AttachIndexFromAttachPosition(Attachable.AttachPosition.NECK));
        Transform head = pawn.m_attachPoints[0].node!;
        pawn.m_attachPoints = pawn.m_attachPoints.Append(new Pawn.AttachablePair { id = Attachable.AttachPosition.HEAD, node = head }).ToArray();
        Assert.Equal(4, pawn.AttachIndexFromAttachPosition(Attachable.AttachPosition.HEAD));
        pawn.m_attachPoints = Array.Empty<Pawn.AttachablePair>();
        Assert.Equal(-1, pawn.AttachIndexFromAttachPosition(Attachable.AttachPosition.HEAD));
    }

    [Fact]
    public void A_hat_touched_by_the_character_flies_onto_its_head_in_four_tenths_of_a_second()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);
        // Starts three units away, out of the character's reach, so the enlarged size can be read
        // before the hat is touched.
        Attachable hat = MakeHat(new Vector3(3f, 1f, 0.5f));
        Host.RunFrame();
        Transform mesh = hat.m_visibleMesh!;
        Assert.Equal(new Vector3(0.6f), mesh.LocalScale);
        hat.Transform.Position = new Vector3(0.6f, 1f, 0.5f);

        Assert.True(Host.RunUntil(() => hat.CurrentState != Attachable.State.UNATTACHED, 30), "the character never touched the hat");
        // Counting starts once the hat has left its unattached state, so the time before the touch
        // is not part of the flight.
        int start = Host.FrameCount;
        Assert.True(Host.RunUntil(() => hat.CurrentState == Attachable.State.ATTACHED, 60));
        float flight = (Host.FrameCount - start) * Host.FrameTime;
        // The allowance of 0.02 s is there because the duration is measured in whole frames and
        // cannot match exactly.
        Assert.InRange(flight, Attachable.MOVE_TO_POSITION_DURATION - 0.02f, Attachable.MOVE_TO_POSITION_DURATION + 0.02f);
        Assert.Same(pawn.m_attachPoints[0].node, hat.Transform.Parent);
        Assert.Equal(Vector3.Zero, hat.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.3f), mesh.LocalScale);
        Assert.True(pawn.IsAttachPointOccupied(0));
        // The trigger is off once worn, so the hat cannot be picked up again from the head.
        Assert.False(hat.m_colliders[0]!.Enabled);
    }

    [Fact]
    public void A_long_first_frame_snaps_the_attachable_on_at_once_and_a_prop_cannot_take_one()
    {
        Attachable hat = MakeHat(new Vector3(5f, 5f, 0.5f));
        var node = new GameObject("Node");
        node.Transform.Position = new Vector3(2f, 2f, 0.5f);
        Host.RunFrame();
        hat.AttachToNode(node.Transform);
        // The cap on frame time is raised first, as it could otherwise cut the half-second frame
        // short. At 0.5 s the frame exceeds the flight of 0.4 s, so the move must finish in one
        // step and land exactly on the node without overshooting.
        Host.Runtime.Time.MaximumDeltaTime = 1f;
        Host.FrameTime = 0.5f;
        Host.RunFrame();
        Assert.Equal(Attachable.State.ATTACHED, hat.CurrentState);
        Assert.Equal(new Vector3(2f, 2f, 0.5f), hat.Transform.Position);

        // Back to normal steps before the second half, which depends on a ball falling under
        // physics.
        Host.FrameTime = HeadlessHost.DEFAULT_FRAME_TIME;
        Attachable other = MakeHat(new Vector3(-5f, 5f, 0.5f));
        // Lets a prop set off the trigger, so the refusal tested here comes from the attaching
        // step and not from the ID filter.
        other.m_attachToCharacterID = Item.ItemID.ANY_PROP;
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(-5f, 7f, 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<Item>().m_itemID = Item.ItemID.PROP_0;
        // The ball starts two units above; with radii of 0.6 and 0.3 it touches the trigger after
        // falling about 1.1 units. The hat then counts as triggered yet stays unattached.
        Assert.True(Host.RunUntil(() => other.HasBeenTriggered, 120));
        Assert.Equal(Attachable.State.UNATTACHED, other.CurrentState);
        Assert.Contains(DebugLog.Recent, l => l == "Trying to attach an attachable to a non-character");
    }

    [Fact]
    public void A_bone_pulled_past_its_rest_distance_lets_its_colliders_and_its_childrens_go_for_a_quarter_second()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);
        // Passing true includes inactive objects in the search, so no checker in the skeleton is
        // missed.
        GotStuckChecker[] checkers = pawn.RootNode.GetComponentsInChildren<GotStuckChecker>(true);
        Assert.NotEmpty(checkers);
        Assert.All(checkers, c => Assert.Equal(GotStuckChecker.State.OK, c.CurrentState));

        // Stretch a forearm away from its upper arm, as sand caught on it would.
        GotStuckChecker forearm = checkers.First(c => c.GameObject.Name == "LowerArm.L");
        Collider collider = forearm.GetComponent<Collider>()!;
        // Lowers the recorded rest distance instead of moving the bone: the real gap then looks
        // 0.11 too long, and the ragdoll is not disturbed.
        forearm.m_distanceFromParent -= 0.11f;
        Host.RunFrame();
        Assert.Equal(GotStuckChecker.State.DISABLING_COLLIDERS, forearm.CurrentState);
        Assert.False(collider.Enabled);
        // Must be restored before the wait, or the forearm would still look stretched when its
        // colliders come back and could not return to `OK`.
        forearm.m_distanceFromParent += 0.11f;
        // Slightly longer than the quarter second for which the colliders stay off.
        RunSeconds(0.3f);
        Assert.True(collider.Enabled);
        Assert.Equal(GotStuckChecker.State.OK, forearm.CurrentState);
        Assert.Contains(DebugLog.Recent, l => l == "RestoreColliders LowerArm.L");
    }

    [Fact]
    public void A_developer_key_plays_its_animation_on_the_character()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        RunSeconds(0.3f);
        KeyPressAnimations keys = new GameObject("Keys").AddComponent<KeyPressAnimations>();
        keys.m_pawn = pawn;
        keys.m_keyPressPairs = new[] { new KeyPressAnimations.KeyPressPair { keyCode = KeyCode.J, animation = "Idle" } };
        var input = new ManualInput();
        Host.Runtime.InputSource = input;
        // Runs one frame with the new input source and no key down, so the component is up before
        // the tap arrives.
        Host.RunFrame();
        input.Tap(KeyCode.J);
        RunSeconds(0.2f);
        // Checked 0.2 s after the tap, while the animation state is still expected to hold.
        Assert.Equal(Pawn.State.ANIMATING, pawn.CurrentState);
    }
}
