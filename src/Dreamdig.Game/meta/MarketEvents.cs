using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The market service's notifications, which carry no arguments. This build sells nothing, so nothing
/// in the game raises them yet; a store integration would send them as its balances and products change.
/// </summary>
public static class MarketEvents
{
    public static event Action? CurrencyUpdated
    {
        add => AtomicDelegates.Add(ref Hub.CurrencyUpdated, value);
        remove => AtomicDelegates.Remove(ref Hub.CurrencyUpdated, value);
    }

    public static event Action? ProductPurchased

    {

        add => AtomicDelegates.Add(ref Hub.ProductPurchased, value);

        remove => AtomicDelegates.Remove(ref Hub.ProductPurchased, value);

    }

    public static event Action? ProductsFetched

    {

        add => AtomicDelegates.Add(ref Hub.ProductsFetched, value);

        remove => AtomicDelegates.Remove(ref Hub.ProductsFetched, value);

    }

    public static void SendCurrencyUpdatedEvent() => Hub.CurrencyUpdated?.Invoke();

    public static void SendProductPurchasedEvent() => Hub.ProductPurchased?.Invoke();

    public static void SendProductsFetchedEvent() => Hub.ProductsFetched?.Invoke();

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public Action? CurrencyUpdated;
        public Action? ProductPurchased;
        public Action? ProductsFetched;
    }
}
