using HXCore;

namespace HXGameplay;

/// <summary>
/// The bank that pays and charges: each balance is a 64-bit value in the gameplay bucket under
/// "simple_bank_money" followed by the currency. A missing or unreadable stored value reads as 0.
/// </summary>
public sealed class LocalBank : BaseBank
{
    /// <summary>Announces the stored default balance once, so listeners that came first can show it.</summary>
    protected override void Init() => SendMoneyValueChanged(Money(null), "", 0);

    public override long Money(string? currencyID = null) =>
        Halvix.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0, currencyID);

    public override void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null)
    {
        long total = Money(currencyID) + money;
        Store(total, currencyID);
        SendMoneyValueChanged(total, currencyID, money);
    }

    public override void OverrideMoney(long money, string? currencyId = null)
    {
        long old = Money(currencyId);
        Store(money, currencyId);
        SendMoneyValueChanged(money, currencyId, money - old);
    }

    public override bool Purchase(long cost, string? description = null, string? currencyID = null)
    {
        long balance = Money(currencyID);
        if (balance < cost)
        {
            return false;
        }
        Store(balance - cost, currencyID);
        SendMoneyValueChanged(balance - cost, currencyID, -cost);
        return true;
    }

    private static void Store(long money, string? currencyID) =>
        Halvix.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, money, currencyID);
}
