/*
 * Checks where curve values end up and how several of them combine, using clips built in code
 * instead of content files. Each test makes objects, wraps its clips in a controller (mostly
 * through OneState), attaches it with AnimatorOn and runs frames at 60 per second before reading
 * the result. The first tests cover kinds of target: active flag, colour channels, component
 * members and bones under another root. The later ones cover cross-fades, layer weights and a
 * target that does not exist.
 */
using System.Numerics;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Animation;

/// <summary>What clips can drive: transforms, the active flag, colour targets, component members, a separate skeleton.</summary>
public sealed class ClipTargetTests : EngineTestBase
{
    /// <summary>
    /// States take their clips' names, and the first clip is the default. There are no transitions
    /// or parameters, so the further states are reached just by an explicit call such as CrossFade.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip, params AnimationClip[] more)
    {
        var layer = new AnimatorLayer { m_name = "Base", m_defaultState = clip.Name };
        layer.m_states.Add(new AnimatorState(clip.Name, clip));
        foreach (AnimationClip c in more)
        {
            layer.m_states.Add(new AnimatorState(c.Name, c));
        }
        return AnimatorController.Create("Test", Array.Empty<AnimatorParameter>(), layer);
    }

    private static Animator AnimatorOn(GameObject go, AnimatorController controller)
    {
        Animator a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    [Fact]
    public void A_clip_switches_children_on_and_off_and_tints_colour_targets()
    {
        var door = new GameObject("Door");
        var burst = new GameObject("Burst");
        burst.Transform.SetParent(door.Transform);
        burst.SetActive(false);
        AnimationProbe probe = door.AddComponent<AnimationProbe>();
        // The active curve jumps from 0 to 1 between 0.49 and 0.5 s, so the child is still off at
        // frame 20 (0.33 s) and on at frame 40 (0.67 s).
        var clip = new AnimationClip("Open", length: 1f)
            .AddCurve("Burst", "active", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.49f, 0), new Keyframe(0.5f, 1), new Keyframe(1, 1)))
            .AddCurve("", "color.a", AnimationCurve.Linear(0, 1, 1, 0))
            .AddCurve("", "color.g", AnimationCurve.Constant(0, 1, 0.25f));
        AnimatorOn(door, OneState(clip));
        Host.RunFrames(20);
        Assert.False(burst.ActiveSelf);
        Host.RunFrames(20);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(1f - 40f / 60f, probe.AnimatedColor.A, 3);
        Assert.Equal(0.25f, probe.AnimatedColor.G, 4);
        // Red has no curve, so it keeps the white it started with although green and alpha of the
        // same colour are written.
        Assert.Equal(1f, probe.AnimatedColor.R);
    }

    [Fact]
    public void A_clip_writes_a_component_member_named_by_kind()
    {
        var lamp = new GameObject("Lamp");
        AnimationProbe probe = lamp.AddComponent<AnimationProbe>();
        // The property is the component's type name, then the member. Linear takes start time,
        // start value, end time, end value, so half a second gives 5.
        var clip = new AnimationClip("Pulse", loop: true, length: 1f).AddCurve("", "AnimationProbe.Glow", AnimationCurve.Linear(0, 0, 1, 10));
        AnimatorOn(lamp, OneState(clip));
        Host.RunFrames(30);
        Assert.Equal(5f, probe.Glow, 1);
    }

    [Fact]
    public void Component_members_and_their_channels_are_animated_without_garbage()
    {
        var lamp = new GameObject("Lamp");
        AnimationProbe probe = lamp.AddComponent<AnimationProbe>();
        // Glow is a property, while Offset and Tint are struct fields of which a single channel is
        // animated; the others must keep their values.
        var clip = new AnimationClip("Pulse", loop: true, length: 1f)
            .AddCurve("", "AnimationProbe.Glow", AnimationCurve.Linear(0, 0, 1, 10))
            .AddCurve("", "AnimationProbe.Offset.y", AnimationCurve.Linear(0, 0, 1, 2))
            .AddCurve("", "AnimationProbe.Tint.b", AnimationCurve.Linear(0, 1, 1, 0));
        AnimatorOn(lamp, OneState(clip));
        // These frames warm up: one-off allocations, such as those of the first frame, stay out of
        // the measured stretch.
        Host.RunFrames(15);

        // The counter covers this thread alone, so allocations on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5f, probe.Glow, 1);
        Assert.Equal(1f, probe.Offset.Y, 1);
        Assert.Equal(0f, probe.Offset.X);
        Assert.Equal(0.5f, probe.Tint.B, 1);
        Assert.Equal(1f, probe.Tint.R);
        // Exactly zero bytes: a single allocation on this thread anywhere in those 15 frames fails
        // the test, even outside the animation code.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_root_elsewhere_poses_a_skeleton_found_by_bone_name()
    {
        var character = new GameObject("Character");
        var skeleton = new GameObject("Target");
        var hips = new GameObject("Hips");
        var spine = new GameObject("Spine");
        var arm = new GameObject("LeftArm");
        hips.Transform.SetParent(skeleton.Transform);
        spine.Transform.SetParent(hips.Transform);
        arm.Transform.SetParent(spine.Transform);
        // "LeftArm" is a bare bone name although the arm sits below Hips/Spine, so it must be
        // found by searching the skeleton; "Hips/Spine" is a path from the root.
        var wave = new AnimationClip("Wave", length: 1f)
            .AddCurve("LeftArm", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 60))
            .AddCurve("Hips/Spine", "localScale.y", AnimationCurve.Constant(0, 1, 2f))
            .AddCurve("Hips", "localPosition.y", AnimationCurve.Constant(0, 1, 0.5f));
        Animator animator = character.AddComponent<Animator>();
        animator.Root = skeleton.Transform;
        animator.Controller = OneState(wave);
        // One frame more than the clip's 60, so the arm has reached its last key and holds it.
        Host.RunFrames(61);
        Assert.Equal(60f, arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(1, 2, 1), spine.Transform.LocalScale);
        Assert.Equal(0.5f, hips.Transform.LocalPosition.Y);
        // With a separate root, the object that carries the Animator must not be moved itself.
        Assert.Equal(Vector3.Zero, character.Transform.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_over_its_duration()
    {
        var go = new GameObject("Slider");
        var left = new AnimationClip("Left", loop: true, length: 1f).AddCurve("", "localPosition.x", AnimationCurve.Constant(0, 1, -1f));
        var right = new AnimationClip("Right", loop: true, length: 1f).AddCurve("", "localPosition.x", AnimationCurve.Constant(0, 1, 1f));
        Animator animator = AnimatorOn(go, OneState(left, right));
        Host.RunFrame();
        Assert.Equal(-1f, go.Transform.LocalPosition.X);
        animator.CrossFade("Right", 0.5f);
        // 15 of the fade's 30 frames give equal weights, and -1 and 1 average to 0. The 16 frames
        // that follow go one past the end, leaving the right state alone.
        Host.RunFrames(15);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        Host.RunFrames(16);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_later_layer_overrides_the_properties_it_animates_by_its_weight()
    {
        var go = new GameObject("Arm");
        var baseClip = new AnimationClip("Base", loop: true, length: 1f)
            .AddCurve("", "localPosition.x", AnimationCurve.Constant(0, 1, 2f))
            .AddCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, 2f));
        var overlay = new AnimationClip("Overlay", loop: true, length: 1f).AddCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, 4f));
        var layer0 = new AnimatorLayer { m_name = "Base" };
        layer0.m_states.Add(new AnimatorState("Base", baseClip));
        var layer1 = new AnimatorLayer { m_name = "Wave", m_weight = 0.5f };
        layer1.m_states.Add(new AnimatorState("Overlay", overlay));
        Animator animator = AnimatorOn(go, AnimatorController.Create("Layers", Array.Empty<AnimatorParameter>(), layer0, layer1));
        Host.RunFrame();
        // The overlay moves y half of the way from 2 to 4, giving 3; x stays 2 because the overlay
        // has no curve for it. At full weight y becomes 4.
        Assert.Equal(new Vector3(2, 3, 0), go.Transform.LocalPosition);
        animator.SetLayerWeight(1, 1f);
        Host.RunFrame();
        Assert.Equal(new Vector3(2, 4, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_curve_whose_target_is_missing_is_skipped_with_a_warning()
    {
        // The recent lines are shared, so clearing them makes sure the warning found below comes
        // from this test.
        DebugLog.ClearRecent();
        var go = new GameObject("Lonely");
        var clip = new AnimationClip("Ghost", length: 1f)
            .AddCurve("Nobody", "localPosition.x", AnimationCurve.Constant(0, 1, 3f))
            .AddCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, 3f));
        AnimatorOn(go, OneState(clip));
        Host.RunFrame();
        // The missing target costs its own curve alone; the clip's other curve still plays.
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 4);
        Assert.Contains(DebugLog.Recent, l => l.Contains("Nobody") && l.Contains("Lonely"));
    }
}
