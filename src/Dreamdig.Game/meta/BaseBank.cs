using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// The player's coins, per currency (null or "" is the default currency). Exactly one bank lives in the
/// main scene; everything else reaches it as <c>BaseBank.Instance</c>. Every change of a balance is
/// announced through <see cref="MoneyValueChanged"/>, which carries "" rather than null for the default.
/// </summary>
public abstract class BaseBank : MonoSingleton<BaseBank>
{
    /// <summary>The new balance of the currency, the currency, and the signed change that produced it.</summary>
    public delegate void BankTransactionDelegate(long totalAmount, string currencyID, long diffAmount);

    public static event BankTransactionDelegate? MoneyValueChanged

    {

        add => AtomicDelegates.Add(ref Hub.MoneyValueChanged, value);

        remove => AtomicDelegates.Remove(ref Hub.MoneyValueChanged, value);

    }

    /// <summary>Adds <paramref name="money"/>, which may be negative; context and reward type are only labels.</summary>
    public abstract void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null);

    public abstract void OverrideMoney(long money, string? currencyId = null);

    /// <summary>Charges <paramref name="cost"/> when the balance covers it; otherwise changes nothing.</summary>
    public abstract bool Purchase(long cost, string? description = null, string? currencyID = null);

    public abstract long Money(string? currencyID = null);

    public virtual bool CanAfford(long cost, string? currencyID = null) => Money(currencyID) >= cost;

    protected static void SendMoneyValueChanged(long totalAmount, string? currencyID, long diffAmount) =>
        Hub.MoneyValueChanged?.Invoke(totalAmount, currencyID ?? "", diffAmount);

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    /// <summary>One runtime's listeners: each run has its own, so two runs never hear each other.</summary>
    private sealed class Listeners
    {
        public BankTransactionDelegate? MoneyValueChanged;
    }
}
