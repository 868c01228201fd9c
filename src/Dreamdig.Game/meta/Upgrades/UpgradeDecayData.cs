namespace HXGameplay;

/// <summary>A persisted loss taken off the effective value, grown by <see cref="decay"/> at each decay step.</summary>
public sealed class UpgradeDecayData
{
    public float minValue;
    public float maxValue;
    public bool enabled;
    public float decay;
}
