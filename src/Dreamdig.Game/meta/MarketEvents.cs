namespace HXCore;

/// <summary>
/// The market service's notifications, which carry no arguments. This build sells nothing, so nothing
/// in the game raises them yet; a store integration would send them as its balances and products change.
/// </summary>
public static class MarketEvents
{
    public static event Action? CurrencyUpdated;

    public static event Action? ProductPurchased;

    public static event Action? ProductsFetched;

    public static void SendCurrencyUpdatedEvent() => CurrencyUpdated?.Invoke();

    public static void SendProductPurchasedEvent() => ProductPurchased?.Invoke();

    public static void SendProductsFetchedEvent() => ProductsFetched?.Invoke();
}
