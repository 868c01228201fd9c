namespace HXGameplay;

/// <summary>The cost curve of an upgrade and its hint settings.</summary>
public sealed class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public int gamesPlayedThisBootBeforeAdsOffered;
    public int attemptsWhilstAvailableBeforeUpgradeHint = -1;
    public int freeUpgradeAfterUpgradingChance;
    public bool forceUpgradeOnHint;
    /// <summary>Costs by level, the last one repeating; absent means the curve prices every level.</summary>
    public float[]? manualEntry;
}
