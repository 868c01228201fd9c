/*
 * Checks LocalBank against the bucket store by comparing its balances, the raw stored text and the
 * events it raises. Creating the component registers it as BaseBank.Instance and announces the
 * stored balance at once, so tests prepare the store first and often clear the recorded events
 * after creation. Each currency has its own stored key, made by appending the currency to the
 * common money key. An announcement carries the new total, the currency and the signed change.
 */
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXGameplay;
using Fixture = Dreamdig.Game.Tests.Services.ServiceLayerFixture;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>The local bank over the real bucket store: what it stores, what it announces, and stored values it cannot read.</summary>
public sealed class LocalBankTests : FlowTestBase
{
    /// <summary>
    /// Key of the default balance. Other currencies append their name, so "gems" is stored under
    /// simple_bank_moneygems.
    /// </summary>
    private const string MONEY = BucketGameplaySubmodule.SIMPLE_BANK_MONEY;

    private readonly List<(long Total, string Currency, long Diff)> m_events = [];

    public LocalBankTests()
    {
        // Subscribed before a test creates its bank, because the first announcement comes during
        // creation. The event is static, so Dispose has to unsubscribe.
        BaseBank.MoneyValueChanged += Record;
    }

    public override void Dispose()
    {
        BaseBank.MoneyValueChanged -= Record;
        base.Dispose();
    }

    private void Record(long total, string currencyID, long diff) => m_events.Add((total, currencyID, diff));

    private static LocalBank NewBank() => new GameObject("Bank").AddComponent<LocalBank>();

    /// <summary>
    /// Looks in the bucket itself, past the bank's own parsing. The result is null when the key is
    /// missing or its value is not held as text.
    /// </summary>
    private string? StoredText(string fullKey) =>
        Services.Store.GetBucket(BucketGameplaySubmodule.BUCKET_KEY)!.TryGetValue(fullKey, out BucketValue v) && v.TryGetText(out string text) ? text : null;

    [Fact]
    public void A_new_bank_registers_and_announces_the_stored_default_balance_once()
    {
        // Three billion does not fit in 32 bits, so a balance narrowed to int anywhere on the way
        // would fail here.
        Services.Store.SetLong(MONEY, 3_000_000_000L);

        LocalBank bank = NewBank();

        Assert.Same(bank, BaseBank.Instance);
        Assert.Equal([(3_000_000_000L, "", 0L)], m_events);
        Assert.Equal(3_000_000_000L, bank.Money(null));
    }

    [Fact]
    public void A_second_bank_in_the_scene_removes_itself_and_announces_nothing()
    {
        LocalBank first = NewBank();
        m_events.Clear();

        var second = new GameObject("Bank 2").AddComponent<LocalBank>();

        Assert.True(second == null, "the second bank destroyed itself");
        // The first bank keeps its registration, so callers of BaseBank.Instance are unaffected by
        // the duplicate.
        Assert.Same(first, BaseBank.Instance);
        Assert.Empty(m_events);
    }

    [Theory]
    [InlineData(null, "simple_bank_money", "")]
    [InlineData("", "simple_bank_money", "")]
    [InlineData("gems", "simple_bank_moneygems", "gems")]
    public void Added_money_is_stored_under_the_currency_and_announced_with_its_change(string? currency, string storedKey, string announced)
    {
        LocalBank bank = NewBank();
        m_events.Clear();

        bank.AddMoney(250, "none", "collect", currency);
        // A negative amount is accepted and subtracts: 250 - 50 leaves 200, announced with a
        // change of -50.
        bank.AddMoney(-50, "none", "collect", currency);

        Assert.Equal([(250L, announced, 250L), (200L, announced, -50L)], m_events);
        Assert.Equal("200", StoredText(storedKey));
        Assert.Equal(200, bank.Money(currency));
    }

    [Fact]
    public void Currencies_keep_separate_balances()
    {
        LocalBank bank = NewBank();

        bank.AddMoney(10, null, null, "gems");
        bank.AddMoney(7);

        Assert.Equal(10, bank.Money("gems"));
        Assert.Equal(7, bank.Money(null));
        // Null and the empty string both mean the default currency and share one balance.
        Assert.Equal(7, bank.Money(""));
    }

    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(101, false, 100)]
    [InlineData(0, true, 100)]
    [InlineData(-5, true, 105)]
    public void A_purchase_charges_only_what_the_balance_covers(long cost, bool bought, long left)
    {
        LocalBank bank = NewBank();
        bank.OverrideMoney(100);
        m_events.Clear();

        // CanAfford and Purchase must agree. With 100 in the bank, a cost of 100 is covered and
        // leaves 0, 101 is refused, and -5 is accepted and raises the balance to 105.
        Assert.Equal(bought, bank.CanAfford(cost));
        Assert.Equal(bought, bank.Purchase(cost, "upgrade"));

        Assert.Equal(left, bank.Money());
        // A refused purchase is silent, while a purchase at cost 0 is still announced, with a
        // change of 0.
        Assert.Equal(bought ? [(left, "", -cost)] : [], m_events);
    }

    [Fact]
    public void Overriding_sets_the_balance_and_announces_the_difference()
    {
        LocalBank bank = NewBank();
        bank.AddMoney(40);
        m_events.Clear();

        bank.OverrideMoney(15);

        // The change is the new balance minus the old one: 15 - 40 = -25.
        Assert.Equal([(15L, "", -25L)], m_events);
        Assert.Equal("15", StoredText(MONEY));
    }

    /// <summary>A balance the store cannot read as a 64-bit integer counts as none; the next payment stores a sound one.</summary>
    [Theory]
    [InlineData("lots")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData(" 12")]
    [InlineData("9223372036854775808")]
    public void An_unreadable_stored_balance_reads_as_zero_and_the_next_payment_replaces_it(string stored)
    {
        // Parsing is strict: a leading space or a fraction is refused, and so is
        // 9223372036854775808, which is one more than the largest 64-bit integer.
        Services.Store.SetString(MONEY, stored);
        LocalBank bank = NewBank();

        // The unreadable text is announced as a balance of zero and does not stop the bank from
        // being created.
        Assert.Equal([(0L, "", 0L)], m_events);
        bank.AddMoney(100, "none", "collect");

        Assert.Equal(100, bank.Money());
        Assert.Equal("100", StoredText(MONEY));
    }

    [Fact]
    public void Balances_stored_as_other_kinds_are_read_where_they_are_whole_numbers()
    {
        Services.Store.SetInt(MONEY, 7);
        // An integer 7 is usable as a balance, but the fraction 2.5 is read as 0, not rounded or
        // cut to 2.
        Services.Store.SetFloat(MONEY, 2.5f, "gems");
        LocalBank bank = NewBank();

        Assert.Equal(7, bank.Money());
        Assert.Equal(0, bank.Money("gems"));
    }

    [Fact]
    public void The_balance_survives_a_save_and_a_fresh_store()
    {
        NewBank().AddMoney(5_000_000_000L);
        Halvix.Save();

        // A second manager over the same preferences sees what was saved, not what the first
        // manager holds in memory.
        var reopened = new SaveDataManager(Services.Preferences.Store, Fixture.VERSION, _ => { });
        reopened.Initialise(Fixture.GameBucketFactory);

        Assert.Equal(5_000_000_000L, reopened.GetLong(MONEY, 0));
    }
}
