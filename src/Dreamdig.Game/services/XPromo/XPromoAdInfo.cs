/*
 * Keeps a fixed record of one placement: XPromoManager.AdShown builds it before moving the ad's
 * campaign on, so it names the campaign that was on screen.
 */
namespace HXCore;

/// <summary>What was decided for one ad placement, kept for reports. Every field is set once, when it is made.</summary>
public sealed class XPromoAdInfo
{
    public readonly XPromoAd? ad;
    public readonly string location;
    public readonly string adUnitId;
    public readonly bool providerNoFill;
    public readonly float cost;
    public readonly float appliedBid;
    public readonly float? modelBid;
    public readonly float? pLTV;
    public readonly string? appCreativeID;
    public readonly string? campaignID;
    public readonly string? creativeTargetGameID;
    /// <summary>
    /// Counts this placement too: AdShown adds 1 to the earlier records holding the same ad, so a
    /// third showing stores 3.
    /// </summary>
    public readonly int appAddImpressionCount;
    public readonly string adUnitType;

    public XPromoAdInfo(
        XPromoAd? ad, string location, string adUnitId, bool providerNoFill, float cost, float appliedBid,
        float? modelBid, float? pLTV, int appAddImpressionCount, string adUnitType)
    {
        this.ad = ad;
        this.location = location;
        this.adUnitId = adUnitId;
        this.providerNoFill = providerNoFill;
        this.cost = cost;
        this.appliedBid = appliedBid;
        this.modelBid = modelBid;
        this.pLTV = pLTV;
        this.appAddImpressionCount = appAddImpressionCount;
        this.adUnitType = adUnitType;
        // The ids are copied now because the ad's current campaign can change later. Without an ad
        // both stay null; an ad without a campaign leaves campaignID null.
        if (ad != null)
        {
            campaignID = ad.Campaign?.campaignID;
            creativeTargetGameID = ad.Creative.targetGameID;
        }
    }
}
