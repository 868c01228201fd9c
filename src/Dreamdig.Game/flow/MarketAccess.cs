namespace HXCore;

/// <summary>The store service. This build sells nothing, so there are no subscriptions to open.</summary>
public sealed class MarketAccess
{
    public void OpenAppSubscriptions()
    {
    }
}
