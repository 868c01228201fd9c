/*
 * Drives the booted game to the level-complete screen and checks the card there and the pop-up it
 * opens. The card tests follow one order: boot, load campaigns with CertainCampaigns, then
 * complete a stage, because the card picks its ad from the manager's campaigns when the screen
 * comes up. Raising the probabilities to 1 takes chance out of that pick, so the card is hidden
 * only when the campaigns are resting.
 */
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Services.XPromo;

/// <summary>The "more to play" card on the shipped level-complete screen.</summary>
public sealed class XPromoCardTests : GameFlowTestBase
{
    private LevelCompleteScreen CompleteStage()
    {
        Tap();
        WaitForScreen<GameScreen>();
        HXGameplay.GameManager.Instance.StageComplete();
        return WaitForScreen<LevelCompleteScreen>();
    }

    /// <summary>The shipped campaigns, each made certain to be chosen when due.</summary>
    private static XPromoManager CertainCampaigns(int resetSeconds = 0)
    {
        // The manager hangs off the Bootstrap instance, so this only works after Boot.
        XPromoManager manager = Bootstrap.Instance!.XPromoManager!;
        XPromoCampaignAsset asset = XPromoCampaignAsset.Instance!;
        XPromoAd.s_campaignIndexResetTime = resetSeconds;
        // The campaigns are copied with a probability of 1, which leaves the records of the shared
        // asset unchanged. A field added to XPromoCampaign has to be copied here too, or it is
        // lost.
        manager.LoadCampaigns(asset.m_creatives, asset.m_campaigns.Select(c => new XPromoCampaign
        {
            campaignID = c.campaignID, creativeID = c.creativeID, type = c.type, impressionIndex = c.impressionIndex,
            probability = 1f, maxBid = c.maxBid,
        }));
        return manager;
    }

    [Fact]
    public void The_level_complete_screen_shows_a_campaigns_title_and_artwork_and_saves_when_it_was_shown()
    {
        Boot();
        XPromoManager manager = CertainCampaigns();

        LevelCompleteScreen complete = CompleteStage();
        Host.RunFrame();

        XPromoCard card = complete.GameObject.GetComponentInChildren<XPromoCard>()!;
        Assert.True(card.GameObject.ActiveInHierarchy);
        XPromoAd ad = card.ShownAd!;
        Assert.Equal(ad.Creative.title, Find(complete, "XPromoTitle").GetComponent<Text>()!.text);
        Assert.Equal(Path.GetFileName(ad.Creative.image), Find(complete, "XPromoImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(XPromoCard.LOCATION, Assert.Single(manager.Placements).location);
        // The store is fresh, so the first display stamps slot 0, under the ad's first campaign
        // id.
        Assert.True(Umbrella.Core.GetLong(XPromoAd.CAMPAIGN_INDEX_TIMESTAMP_KEY, 0, ad.m_campaignID + "_0") > 0);
    }

    [Fact]
    public void The_card_hides_when_every_campaign_is_resting()
    {
        Boot();
        XPromoManager manager = CertainCampaigns(resetSeconds: 3600);
        // Calling CampaignDisplayed directly starts the rest without recording a placement, which
        // is why the placement list can be expected empty below.
        foreach (XPromoAd ad in manager.Ads)
        {
            ad.CampaignDisplayed();
        }

        LevelCompleteScreen complete;
        // The static reset time goes back to 0 even when the screen never arrives and the wait
        // throws.
        try
        {
            complete = CompleteStage();
            Host.RunFrame();
        }
        finally
        {
            XPromoAd.s_campaignIndexResetTime = 0;
        }

        // A hidden card is inactive, and the search would pass over it without includeInactive.
        XPromoCard card = complete.GameObject.GetComponentInChildren<XPromoCard>(includeInactive: true)!;
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Empty(manager.Placements);
    }

    [Fact]
    public void Pressing_the_card_tells_about_the_game_in_a_pop_up_that_holds_the_keys_until_it_is_closed()
    {
        Boot();
        CertainCampaigns();
        LevelCompleteScreen complete = CompleteStage();
        Host.RunFrames(30);
        XPromoCard card = complete.GameObject.GetComponentInChildren<XPromoCard>()!;
        // Taken before the click, so the pop-up is compared with the creative the card was
        // showing.
        XPromoCreative creative = card.ShownAd!.Creative;

        ClickOn(card.GameObject);
        Host.RunFrames(20);

        PopUpXPromo details = Assert.Single(Dreamdig.Engine.GameObject.FindObjectsOfType<PopUpXPromo>());
        Assert.Equal(creative.title, details.TitleText);
        Assert.False(string.IsNullOrWhiteSpace(creative.description), "the shipped campaigns describe their games");
        Assert.Equal(creative.description, details.BodyText);
        Assert.Equal(Path.GetFileName(creative.image), details.m_image!.Sprite!.Name);

        // Space would go on to the next stage under the pop-up: it waits until the pop-up is closed.
        Input.Tap(Dreamdig.Engine.KeyCode.Space);
        Host.RunFrames(5);
        Assert.Same(complete, CurrentScreen);
        Input.Tap(Dreamdig.Engine.KeyCode.Escape);
        Host.RunFrames(30);
        // This tests the component's conversion to bool, not a null reference: the variable still
        // holds the object after the pop-up has closed.
        Assert.False(details, "Escape closed the details");
        Assert.Same(complete, CurrentScreen);
    }

    [Fact]
    public void A_creative_without_a_description_gets_a_plain_line_rather_than_an_empty_panel()
    {
        Boot();
        // The creative leaves its description unset, and the pop-up puts NO_DESCRIPTION in the
        // body instead.
        PopUpXPromo details = PopUpXPromo.Show(new XPromoCreative { title = "Sister Game", image = "UI/XPromoTideTowers" });
        Host.RunFrame();

        Assert.Equal("Sister Game", details.TitleText);
        Assert.Equal(PopUpXPromo.NO_DESCRIPTION, details.BodyText);
    }
}
