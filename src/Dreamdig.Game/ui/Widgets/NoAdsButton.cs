using Dreamdig.Engine;
using HXCore;

namespace HXUserInterface;

/// <summary>A button for buying the game without adverts; there is no store on the desktop, so without a network it only says so.</summary>
public sealed class NoAdsButton : Component
{
    public void OnNoAdsPurchasePress()
    {
        if (!Halvix.IsNetworkAvailable())
        {
            Halvix.ShowPopUpInfo(null, null);
        }
    }

    public void OnNoAdsPurchased()
    {
    }

    public void OnNoAdsRestored()
    {
    }
}
