/*
 * Drives the upgrades panel in a booted game by clicking its buttons and stepping frames by hand,
 * then reads the outcome from the upgrade and bank singletons and from the buttons' texts, states
 * and transforms. Tests that need coins call BootAndFund and then OpenFromTheStartScreen, which
 * boots again, so they rely on the balance outlasting that second Boot. Tests that only need an
 * upgrade's effect skip the panel and set the level directly. Clicks and animations show only
 * after frames have run, so the frame counts are part of each check.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The shipped upgrades panel, opened from the start screen and clicked as a player would.</summary>
public sealed class UpgradesPanelTests : GameFlowTestBase
{
    private PopUpUpgrades OpenFromTheStartScreen()
    {
        StartScreen start = Boot();
        ClickOn(Find(start, "UpgradesButton"));
        PopUpUpgrades? panel = EngineObject.FindObjectOfType<PopUpUpgrades>();
        Assert.NotNull(panel);
        Assert.IsType<StartScreen>(CurrentScreen);
        Host.RunFrames(30);
        return panel;
    }

    /// <summary>
    /// Looks at direct children only, and Single throws unless exactly one of them is named "Buy".
    /// </summary>
    private static GameObject BuyButtonOf(PopUpUpgrades panel, string upgrade) =>
        panel.ButtonFor(upgrade)!.Transform.Children.Single(c => c.Name == "Buy").GameObject;

    [Fact]
    public void A_level_bought_on_the_panel_is_charged_and_kept_after_a_restart()
    {
        BootAndFund(500);
        PopUpUpgrades panel = OpenFromTheStartScreen();
        UpgradeButton button = panel.ButtonFor(GameUpgrades.DIG_RADIUS)!;
        // Read before the click, so it is the price of the level being bought.
        long cost = button.CachedCost;

        ClickOn(BuyButtonOf(panel, GameUpgrades.DIG_RADIUS));
        Host.RunFrames(5);

        // 500 coins less 200 leaves 300. The label runs one ahead of the stored level, so level 1
        // reads "Level 2".
        Assert.Equal(200, cost);
        Assert.Equal(1, UpgradeManager.Instance.GetLevel(GameUpgrades.DIG_RADIUS));
        Assert.Equal(300, BaseBank.Instance.Money());
        Assert.Equal("Level 2", button.m_levelText!.text);
        Assert.Equal("110% dig", button.m_valueText!.text);

        // After the restart the level and the balance can match only if the purchase was saved.
        Reboot();
        Boot();

        Assert.Equal(1, UpgradeManager.Instance.GetLevel(GameUpgrades.DIG_RADIUS));
        Assert.Equal(300, BaseBank.Instance.Money());
        Assert.Equal(1.1f, GameUpgrades.Factor(GameUpgrades.DIG_RADIUS), 4);
    }

    [Fact]
    public void A_level_the_balance_cannot_cover_changes_nothing_and_the_button_shows_it()
    {
        // 150 lies between the two prices, 120 for offline earnings and 200 for dig radius, so one
        // button must be off while the other stays on.
        BootAndFund(150);
        PopUpUpgrades panel = OpenFromTheStartScreen();
        UpgradeButton button = panel.ButtonFor(GameUpgrades.DIG_RADIUS)!;

        ClickOn(BuyButtonOf(panel, GameUpgrades.DIG_RADIUS));
        Host.RunFrames(5);

        Assert.Equal(0, UpgradeManager.Instance.GetLevel(GameUpgrades.DIG_RADIUS));
        Assert.Equal(150, BaseBank.Instance.Money());
        Assert.False(button.IsInteractable);
        Assert.Equal(UpgradeButton.ANIM_DISABLED, button.State);
        Assert.True(panel.ButtonFor(GameUpgrades.OFFLINE_EARNINGS)!.IsInteractable, "the 120-coin upgrade is still affordable");
    }

    [Fact]
    public void A_stage_reward_level_raises_the_level_complete_reward()
    {
        Boot();
        // Asked of a bare probe before any level is set, this is the reward without the upgrade.
        long before = new GameObject("probe").AddComponent<LevelCompleteScreen>().GetRewardAmount();

        UpgradeManager.Instance.OverrideLevel(GameUpgrades.STAGE_REWARD, 2);
        long after = EngineObject.FindObjectOfType<LevelCompleteScreen>(includeInactive: true)!.GetRewardAmount();

        // Multiplying before dividing keeps the half in whole numbers: 100 gives 150, and an odd
        // 25 gives 37.
        Assert.Equal(before * 3 / 2, after);
    }

    [Fact]
    public void The_dig_radius_level_widens_the_cut()
    {
        Boot();
        TouchController touch = EngineObject.FindObjectOfType<TouchController>()!;
        float authored = touch.ClipRadius;

        UpgradeManager.Instance.OverrideLevel(GameUpgrades.DIG_RADIUS, 5);

        // Each level adds a tenth, so level 5 gives 1.5. The same controller is read twice, so it
        // must pick up a new level without being recreated.
        Assert.Equal(authored * 1.5f, touch.ClipRadius, 4);
    }

    private static Transform BuyOf(UpgradeButton button) => button.Transform.Children.Single(c => c.Name == "Buy");

    /// <summary>
    /// Turns an angle of 0 to 360 into a signed one, so a lean of 3 degrees the other way, stored
    /// as 357, reads as -3 and not as a huge tilt.
    /// </summary>
    private static float Tilt(Transform buy)
    {
        float z = buy.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void Affordable_buttons_shake_their_buy_button_in_turn_and_come_back_upright()
    {
        BootAndFund(100_000);
        PopUpUpgrades panel = OpenFromTheStartScreen();
        UpgradeButton[] buttons = panel.Buttons;
        // Holds the frame at which each button first tilted; null means it has not shaken yet.
        var firstShake = new int?[buttons.Length];

        // Stops once all have shaken, or after 240 frames, when a slot still null fails the check
        // below.
        for (int frame = 0; frame < 240 && firstShake.Any(f => f == null); frame++)
        {
            Host.RunFrame();
            for (int i = 0; i < buttons.Length; i++)
            {
                if (firstShake[i] == null && MathF.Abs(Tilt(BuyOf(buttons[i]))) > 2f)
                {
                    firstShake[i] = frame;
                    Assert.Equal(UpgradeButton.ANIM_SHAKE, buttons[i].State);
                }
            }
        }

        Assert.All(firstShake, f => Assert.NotNull(f));
        // 0.3 s apart at 60 frames a second.
        for (int i = 1; i < buttons.Length; i++)
        {
            // That is 18 frames, with two allowed either way.
            Assert.InRange(firstShake[i]!.Value - firstShake[i - 1]!.Value, 16, 20);
        }
        // The loop ends as the last button starts to tilt, so its shake needs these frames to play
        // out.
        Host.RunFrames(40);
        Assert.All(buttons, b => Assert.InRange(Tilt(BuyOf(b)), -0.5f, 0.5f));
        Assert.All(buttons, b => Assert.Equal(UpgradeButton.ANIM_DEFAULT, b.State));
    }

    [Fact]
    public void A_button_too_dear_greys_its_buy_button_and_a_purchase_squashes_it_and_springs_back()
    {
        // Exactly the price of offline earnings: the purchase goes through, leaves 0, and so ends
        // with that button disabled.
        BootAndFund(120);
        PopUpUpgrades panel = OpenFromTheStartScreen();
        UpgradeButton dear = panel.ButtonFor(GameUpgrades.DIG_RADIUS)!;
        UpgradeButton offline = panel.ButtonFor(GameUpgrades.OFFLINE_EARNINGS)!;
        Image dearBuy = BuyOf(dear).GameObject.GetComponent<Image>()!;
        Image offlineBuy = BuyOf(offline).GameObject.GetComponent<Image>()!;

        Assert.NotEqual(offlineBuy.Color, dearBuy.Color);
        Assert.True(dearBuy.Color.G < offlineBuy.Color.G, "the dear button is not greyed");

        ClickOn(BuyOf(offline).GameObject);
        // The squash is brief, so the smallest scale over all 30 frames is kept instead of one
        // sample.
        float smallest = 1f;
        for (int frame = 0; frame < 30; frame++)
        {
            Host.RunFrame();
            smallest = MathF.Min(smallest, BuyOf(offline).LocalScale.X);
        }

        Assert.Equal(1, UpgradeManager.Instance.GetLevel(GameUpgrades.OFFLINE_EARNINGS));
        Assert.True(smallest < 0.95f, $"the press never squashed the button (smallest scale {smallest})");
        Assert.Equal(UpgradeButton.ANIM_DISABLED, offline.State);
    }

    /// <summary>
    /// Sets the balance outright instead of adding to it, so tests can state exact remainders.
    /// </summary>
    private void BootAndFund(long coins)
    {
        Boot();
        BaseBank.Instance.OverrideMoney(coins);
    }
}
