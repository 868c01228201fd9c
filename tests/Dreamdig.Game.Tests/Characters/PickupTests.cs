/*
 * Checks how keys and stars are collected by touch: who may take them, what appears when they go,
 * and how they wobble while they wait. A helper builds each pickup as a trigger box with a visible
 * child, and the tests move recording items onto it. Taking has two steps, first the trigger and
 * its log line, then a short wait before the effect appears and the object is destroyed, so the
 * tests let frames run before they look for the result.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using static Dreamdig.Game.Characters.Item.ItemID;

namespace Dreamdig.Game.Tests.Characters;

public sealed class PickupTests : CharacterTestBase
{
    private static readonly Vector3 PICKUP_AT = new(0f, 3f, 0.5f);

    /// <summary>
    /// Everything is assigned while the object is inactive, because the pickup looks at its fields
    /// once it wakes; a key without an effect is reported at that point. The wobble turns the
    /// child, which leaves the trigger box still.
    /// </summary>
    private static T MakePickup<T>(Vector3 position, Item.ItemID taker, GameObject? effect = null) where T : Collectable, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.Position = position;
        BoxCollider trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var visible = new GameObject("Visible");
        visible.Transform.SetParent(go.Transform, worldPositionStays: false);
        T pickup = go.AddComponent<T>();
        pickup.m_attachToCharacterID = taker;
        pickup.m_successVFX = effect;
        pickup.m_rotationNode = visible.Transform;
        pickup.m_rotationMagnitude = 20f;
        pickup.m_rotationFrequency = 3f;
        go.SetActive(true);
        return pickup;
    }

    [Theory]
    [InlineData(CHARACTER_1, false)]
    [InlineData(CHARACTER_2, true)]
    [InlineData(ANY_CHARACTER, true)]
    [InlineData(PROP_0, false)]
    public void A_key_for_one_character_is_taken_only_by_an_identity_that_matches_it(Item.ItemID toucher, bool taken)
    {
        Key key = MakePickup<Key>(PICKUP_AT, CHARACTER_2, EffectMarker.Template());
        RecordingItem item = MakeItem(toucher);

        MoveTo(item, PICKUP_AT);
        RunSeconds(0.2f);

        Assert.Equal(taken, key.HasBeenTriggered);
        // A destroyed pickup compares equal to null, yet its trigger flag can still be read
        // through the reference.
        Assert.Equal(taken, key == null);
        Assert.Equal(taken, DebugLog.Recent.Contains("Collected star!"));
    }

    [Fact]
    public void A_star_is_taken_once_then_pops_in_front_of_itself_and_disappears()
    {
        GameObject template = EffectMarker.Template();
        Star star = MakePickup<Star>(PICKUP_AT, ANY_CHARACTER, template);
        RecordingItem first = MakeItem(CHARACTER_0, "First");
        RecordingItem second = MakeItem(CHARACTER_1, "Second");

        MoveTo(first, PICKUP_AT);
        // The second item arrives while the star is still waiting to go. One effect and one log
        // line at the end show that it was not collected twice.
        MoveTo(second, PICKUP_AT + new Vector3(0.2f, 0f, 0f));
        Assert.True(star != null, "the star waits a moment before it goes");
        Assert.Empty(EffectMarker.CopiesOf(template));
        RunSeconds(0.1f);

        Assert.True(star == null);
        Transform effect = Assert.Single(EffectMarker.CopiesOf(template)).Transform;
        // One unit toward the camera: the star is at Z 0.5, so the effect is at -0.5.
        Assert.Equal(PICKUP_AT - new Vector3(0f, 0f, 1f), effect.Position);
        Assert.Equal(new Vector3(4f), effect.LocalScale);
        Assert.Single(DebugLog.Recent, l => l == "Collected star!");
    }

    [Fact]
    public void A_star_without_an_effect_still_disappears_and_a_key_without_one_is_reported()
    {
        Star star = MakePickup<Star>(PICKUP_AT, ANY_CHARACTER);
        Key key = MakePickup<Key>(PICKUP_AT + new Vector3(5f, 0f, 0f), ANY_CHARACTER);
        RecordingItem item = MakeItem(CHARACTER_0);
        Host.RunFrame();
        Assert.Single(DebugLog.Recent, l => l == "error: Key on 'Key' has no m_successVFX");

        MoveTo(item, PICKUP_AT);
        MoveTo(item, key.Transform.Position);
        RunSeconds(0.2f);

        Assert.True(star == null);
        Assert.True(key == null);
    }

    [Fact]
    public void A_pickup_wobbles_about_the_depth_axis()
    {
        Star star = MakePickup<Star>(PICKUP_AT, ANY_CHARACTER);
        Transform visible = star.m_rotationNode!;

        RunSeconds(0.5f);

        // 30 frames of 1/60 s: 20 degrees x sin(0.5 s x 3 rad/s).
        float expected = 20f * MathF.Sin(0.5f * 3f);
        Vector3 euler = visible.LocalEulerAngles;
        // Euler angles may be given from 0 to 360, so a small negative turn such as -10 would read
        // as 350 and is brought back first.
        Assert.Equal(expected, euler.Z > 180f ? euler.Z - 360f : euler.Z, 2);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Y, 3);
    }
}
