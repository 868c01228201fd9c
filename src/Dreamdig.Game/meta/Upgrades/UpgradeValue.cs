namespace HXGameplay;

/// <summary>The value curve of an upgrade: what a level gives.</summary>
public sealed class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;

    /// <summary>0 or less: no maximum.</summary>
    public float maxValue;

    /// <summary>Value lost per level.</summary>
    public float decay;

    public float[]? manualEntry;
}
