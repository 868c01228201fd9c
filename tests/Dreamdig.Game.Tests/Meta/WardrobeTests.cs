/*
 * Follows a cosmetic from the card clicked in the wardrobe popup to everything it should touch:
 * the bank balance, the wardrobe's record of what is owned and worn, the analytics file, and the
 * hat or shirt material found on the stage character. OpenFromTheStartScreen must come first in
 * the popup tests, since it boots the game, sets the coins and returns the open popup. The
 * character is looked up afresh for each check, because a restart or a new stage brings a
 * different one.
 */
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The shipped wardrobe, opened from the start screen and clicked as a player would, and the stage character wearing it.</summary>
public sealed class WardrobeTests : GameFlowTestBase
{
    private const string CAP = "hat_cap";
    private const string RED_SHIRT = "shirt_red";

    /// <summary>
    /// Resolved on each use, so after a Reboot it gives the new runtime's wardrobe and not a stale
    /// one.
    /// </summary>
    private static Wardrobe TheWardrobe => EngineRuntime.Current.Services.Get<Wardrobe>();

    /// <summary>
    /// The coins are set before the click, so the cards open against that balance. The wardrobe
    /// lies over the start screen, which must remain the current screen.
    /// </summary>
    private PopUpWardrobe OpenFromTheStartScreen(long coins)
    {
        StartScreen start = Boot();
        BaseBank.Instance.OverrideMoney(coins);
        ClickOn(Find(start, "WardrobeButton"));
        PopUpWardrobe? wardrobe = EngineObject.FindObjectOfType<PopUpWardrobe>();
        Assert.NotNull(wardrobe);
        Assert.IsType<StartScreen>(CurrentScreen);
        Host.RunFrames(20);
        return wardrobe;
    }

    /// <summary>
    /// Fails when there is no outfit or more than one, so later checks cannot read the wrong
    /// character.
    /// </summary>
    private static CharacterOutfit StageCharacter()
    {
        List<CharacterOutfit> outfits = EngineObject.FindObjectsOfType<CharacterOutfit>();
        return Assert.Single(outfits);
    }

    /// <summary>The worn templates' names, each checked to sit on the stage character's own head.</summary>
    private static string[] WornTemplates(CharacterOutfit outfit)
    {
        Transform head = outfit.GetComponentsInChildren<Rigidbody>().Single(r => r.GameObject.Name == "Head").Transform;
        Assert.All(outfit.WornObjects, o => Assert.Same(head, o.Transform.Parent));
        // Having the right parent does not rule out an offset, so the world positions are compared
        // too.
        Assert.All(outfit.WornObjects, o => Assert.True(System.Numerics.Vector3.Distance(head.Position, o.Transform.Position) < 0.01f));
        return outfit.WornObjects.Select(o => o.Name).ToArray();
    }

    /// <summary>
    /// The "or" belongs to the name pattern, so the "Look" condition holds for all three parents.
    /// Distinct folds equal materials together: a single name means the torso and arms found agree,
    /// while a half-changed shirt gives two names and fails.
    /// </summary>
    private static string[] ShirtColours(CharacterOutfit outfit) =>
        outfit.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GameObject.Name == "Look" && r.Transform.Parent!.Name is "Spine" or "UpperArm.L" or "UpperArm.R")
            .Select(r => r.SharedMaterial!.Name).Distinct().ToArray();

    [Fact]
    public void The_shipped_wardrobe_offers_at_least_six_cosmetics_beyond_what_the_player_starts_with()
    {
        Boot();
        CharacterCosmetic[] offered = TheWardrobe.Items.Where(i => !i.m_isDefault).ToArray();

        Assert.True(offered.Length >= 6, $"only {offered.Length} cosmetics to unlock");
        Assert.All(TheWardrobe.Items, i => Assert.NotNull(i.displayImage));
        Assert.All(offered, i => Assert.True(i.m_worn != null || i.m_material != null, $"{i.clientID} changes nothing on the character"));
        Assert.Contains(offered, i => i.IsProgressReward);
        // A bare head is an equipped item in its own right, so the hat slot is not empty at the
        // start.
        Assert.Equal(["hat_none"], TheWardrobe.Inventory("character_hat").GetEquippedItems());
        Assert.Equal(["shirt_green"], TheWardrobe.Inventory("character_shirt").GetEquippedItems());
    }

    [Fact]
    public void A_cap_bought_in_the_wardrobe_is_charged_worn_at_once_recorded_and_still_worn_after_a_restart()
    {
        PopUpWardrobe wardrobe = OpenFromTheStartScreen(500);
        WardrobeCard card = wardrobe.CardFor(CAP)!;
        Assert.Equal("150", card.StatusText);
        Assert.Empty(WornTemplates(StageCharacter()));

        ClickOn(card.GameObject);
        Host.RunFrames(3);

        // 500 less 150 leaves 350. The bare-head card now offers to be worn, because it is still
        // owned but no longer equipped.
        Assert.Equal(350, BaseBank.Instance.Money());
        Assert.Equal(WardrobeCard.WORN_TEXT, card.StatusText);
        Assert.Equal(WardrobeCard.WEAR_TEXT, wardrobe.CardFor("hat_none")!.StatusText);
        Assert.Equal(["Cap"], WornTemplates(StageCharacter()));
        // Single also proves that the purchase was recorded just once. The record carries the
        // slot, the item, the price of 150 and the 350 left after paying.
        JsonElement record = ReadAnalytics().Single(e => e.GetProperty("event").GetString() == ShopCosmeticAnalytics.EVENT_NAME).GetProperty("parameters");
        Assert.Equal(("character_hat", CAP, 150, 350, false), (
            record.GetProperty("string_0").GetString(), record.GetProperty("string_1").GetString(),
            record.GetProperty("int_0").GetInt32(), record.GetProperty("int_1").GetInt32(), record.GetProperty("bool_0").GetBoolean()));

        Reboot();
        Boot();

        Assert.Equal(350, BaseBank.Instance.Money());
        Assert.True(TheWardrobe.IsWorn(TheWardrobe.Find(CAP)!));
        Assert.Equal(["Cap"], WornTemplates(StageCharacter()));
    }

    [Fact]
    public void A_shirt_put_on_is_worn_by_the_next_stages_character_and_an_owned_item_costs_nothing_to_change_back()
    {
        PopUpWardrobe wardrobe = OpenFromTheStartScreen(100);
        ClickOn(wardrobe.CardFor(RED_SHIRT)!.GameObject);
        Host.RunFrames(3);
        Assert.Equal(["CosmeticShirtRed"], ShirtColours(StageCharacter()));
        wardrobe.OnClosePressed();
        Host.RunFrames(30);

        // Kept so that WaitForNextStage can tell the new world from the one just completed.
        World first = GameManager.Instance.CurrentWorld!;
        GameManager.Instance.StageComplete();
        WaitForScreen<LevelCompleteScreen>(200);
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(first);

        Assert.Equal(["CosmeticShirtRed"], ShirtColours(StageCharacter()));
        // Read here and not worked out from the opening 100, because a purchase and a completed
        // stage lie in between.
        long balance = BaseBank.Instance.Money();
        // No frame runs before the next check, so the outfit has to change within this call.
        TheWardrobe.Choose(TheWardrobe.Find("shirt_green")!);
        Assert.Equal(["CharacterShirt"], ShirtColours(StageCharacter()));
        Assert.Equal(balance, BaseBank.Instance.Money());
    }

    [Fact]
    public void An_item_the_balance_cannot_cover_changes_nothing_and_shows_it()
    {
        PopUpWardrobe wardrobe = OpenFromTheStartScreen(399);
        WardrobeCard top = wardrobe.CardFor("hat_top")!;
        Assert.False(top.IsPressable);

        // The refusal is tried twice, through the service for its reason and through a click on
        // the card, and neither may change anything.
        Assert.Equal(WardrobeChoice.TOO_EXPENSIVE, TheWardrobe.Choose(top.Item!));
        ClickOn(top.GameObject);
        Host.RunFrames(3);

        Assert.Equal(399, BaseBank.Instance.Money());
        Assert.False(TheWardrobe.IsOwned(top.Item!));
        Assert.Empty(WornTemplates(StageCharacter()));
        Assert.DoesNotContain(ReadAnalytics(), e => e.GetProperty("event").GetString() == ShopCosmeticAnalytics.EVENT_NAME);
    }

    [Fact]
    public void Progress_items_are_not_sold_and_are_handed_out_when_the_player_reaches_their_level()
    {
        PopUpWardrobe wardrobe = OpenFromTheStartScreen(10_000);
        WardrobeCard sky = wardrobe.CardFor("shirt_sky")!;
        Assert.Equal("LEVEL 2", sky.StatusText);
        // With 10,000 coins in hand the answer is still not for sale, so the refusal does not
        // depend on the balance.
        Assert.Equal(WardrobeChoice.NOT_FOR_SALE, TheWardrobe.Choose(sky.Item!));
        Assert.Equal(10_000, BaseBank.Instance.Money());
        var handedOut = new List<IProgressRewardable>();
        GameplayEvents.NewProgressRewardable += handedOut.Add;

        // The last stage of level 1 advances the player to level 2.
        Umbrella.GameCore.ProgressManager.OverrideStage(LevelManager.Instance.CurrentLevelSize() - 1);
        GameManager.Instance.StageComplete();
        Host.RunFrames(3);

        // The event is static and would keep the list subscribed after the test. A delegate made
        // anew from the same list and method compares equal, so this removes the one added above.
        GameplayEvents.NewProgressRewardable -= handedOut.Add;
        Assert.True(TheWardrobe.IsOwned(sky.Item!));
        Assert.Equal(WardrobeCard.WEAR_TEXT, sky.StatusText);
        // The event hands over the wardrobe itself, once, and not the unlocked item.
        Assert.Same(TheWardrobe, Assert.Single(handedOut));
        // The crown is next in line once the sky shirt is owned, which is why not everything is
        // unlocked yet.
        Assert.Equal("hat_crown", TheWardrobe.GetNextProgressRewardUnlock()!.clientID);
        Assert.False(TheWardrobe.HasUnlockedAllProgressRewardItems());
    }

    /// <summary>
    /// Reads one JSON document per line. Clone detaches each element from its document, and a file
    /// not yet written counts as no events.
    /// </summary>
    private List<JsonElement> ReadAnalytics()
    {
        string path = Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
    }
}
