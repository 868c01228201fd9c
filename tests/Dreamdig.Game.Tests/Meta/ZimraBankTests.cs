/*
 * Checks the bank through the static BaseBank.MoneyValueChanged event, which the constructor
 * subscribes to and Dispose must release, or later tests would still reach this recorder. xUnit
 * builds a new instance for each test case, so m_events starts empty. Creating a bank already
 * announces once, so tests either expect that entry or clear the list first.
 */
using System.Reflection;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The market-service bank: it keeps no balance and only announces, relaying the market's notifications.</summary>
public sealed class ZimraBankTests : FlowTestBase
{
    private readonly List<(long Total, string Currency, long Diff)> m_events = [];

    public ZimraBankTests()
    {
        BaseBank.MoneyValueChanged += Record;
    }

    public override void Dispose()
    {
        BaseBank.MoneyValueChanged -= Record;
        base.Dispose();
    }

    private void Record(long total, string currencyID, long diff) => m_events.Add((total, currencyID, diff));

    private static ZimraBank NewBank(string defaultCurrency)
    {
        var go = new GameObject("Bank");
        // Kept inactive until the private currency field is set, so the bank does not start up
        // without it.
        go.SetActive(false);
        ZimraBank bank = go.AddComponent<ZimraBank>();
        typeof(ZimraBank).GetField("m_defaultCurrency", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(bank, defaultCurrency);
        go.SetActive(true);
        return bank;
    }

    [Fact]
    public void It_announces_changes_in_its_default_currency_and_stores_nothing()
    {
        ZimraBank bank = NewBank("gold");

        bank.AddMoney(30, "none", "collect", null);
        bank.AddMoney(5, "none", "collect", "gems");
        bank.OverrideMoney(99);

        // The first entry comes from activation. A null currency falls back to gold, "gems" is
        // kept, and OverrideMoney announces nothing.
        Assert.Equal([(0L, "", 0L), (30L, "gold", 30L), (5L, "gems", 5L)], m_events);
        Assert.Equal(0, bank.Money(null));
        Assert.Equal(0, bank.Money("gold"));
        // Getting the fallback -1 back shows that no balance was saved under this key.
        Assert.Equal(-1, Halvix.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, -1));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-4, true)]
    [InlineData(1, false)]
    public void A_purchase_succeeds_only_for_what_a_zero_balance_covers(long cost, bool bought)
    {
        ZimraBank bank = NewBank("gold");
        m_events.Clear();

        Assert.Equal(bought, bank.Purchase(cost, "upgrade", ""));

        // A cost of -4 is announced as 4, while a cost of 1 exceeds the zero balance and announces
        // nothing.
        Assert.Equal(bought ? [(-cost, "gold", -cost)] : [], m_events);
    }

    [Fact]
    public void Each_market_notification_is_relayed_until_the_bank_is_destroyed()
    {
        ZimraBank bank = NewBank("gold");
        m_events.Clear();

        MarketEvents.SendCurrencyUpdatedEvent();
        MarketEvents.SendProductPurchasedEvent();
        MarketEvents.SendProductsFetchedEvent();
        Assert.Equal(Enumerable.Repeat((0L, "gold", 0L), 3), m_events);

        EngineObject.DestroyImmediate(bank.GameObject);
        MarketEvents.SendCurrencyUpdatedEvent();
        // The count stays at 3, so the destroyed bank no longer listens.
        Assert.Equal(3, m_events.Count);
    }
}
