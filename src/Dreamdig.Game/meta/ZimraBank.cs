using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>
/// The bank for a build whose balances live in the market service: it stores nothing, reads every balance
/// as 0, and only announces changes, relaying the market's notifications as balance announcements.
/// </summary>
public sealed class ZimraBank : BaseBank
{
    [SerializeField] private string m_defaultCurrency = "";

    protected override void Init()
    {
        MarketEvents.CurrencyUpdated += Relay;
        MarketEvents.ProductPurchased += Relay;
        MarketEvents.ProductsFetched += Relay;
        SendMoneyValueChanged(Money(null), "", 0);
    }

    protected override void OnDestroy()
    {
        MarketEvents.CurrencyUpdated -= Relay;
        MarketEvents.ProductPurchased -= Relay;
        MarketEvents.ProductsFetched -= Relay;
        base.OnDestroy();
    }

    private void Relay() => SendMoneyValueChanged(Money(null), m_defaultCurrency, 0);

    public override long Money(string? currencyID = null) => 0;

    public override void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null)
    {
        string? currency = string.IsNullOrEmpty(currencyID) ? m_defaultCurrency : currencyID;
        SendMoneyValueChanged(Money(currency) + money, currency, money);
    }

    public override bool Purchase(long cost, string? description = null, string? currencyID = null)
    {
        string? currency = string.IsNullOrEmpty(currencyID) ? m_defaultCurrency : currencyID;
        if (Money(currency) < cost)
        {
            return false;
        }
        SendMoneyValueChanged(Money(currency) - cost, currency, -cost);
        return true;
    }

    /// <summary>Balances belong to the market service; there is nothing here to override.</summary>
    public override void OverrideMoney(long money, string? currencyId = null)
    {
    }
}
