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
        XPromoManager manager = Bootstrap.Instance!.XPromoManager!;
        XPromoCampaignAsset asset = XPromoCampaignAsset.Instance!;
        XPromoAd.s_campaignIndexResetTime = resetSeconds;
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
        Assert.True(Umbrella.Core.GetLong(XPromoAd.CAMPAIGN_INDEX_TIMESTAMP_KEY, 0, ad.m_campaignID + "_0") > 0);
    }

    [Fact]
    public void The_card_hides_when_every_campaign_is_resting()
    {
        Boot();
        XPromoManager manager = CertainCampaigns(resetSeconds: 3600);
        foreach (XPromoAd ad in manager.Ads)
        {
            ad.CampaignDisplayed();
        }

        LevelCompleteScreen complete;
        try
        {
            complete = CompleteStage();
            Host.RunFrame();
        }
        finally
        {
            XPromoAd.s_campaignIndexResetTime = 0;
        }

        XPromoCard card = complete.GameObject.GetComponentInChildren<XPromoCard>(includeInactive: true)!;
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Empty(manager.Placements);
    }
}
