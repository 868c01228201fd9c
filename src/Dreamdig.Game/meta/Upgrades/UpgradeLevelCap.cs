namespace HXGameplay;

/// <summary>
/// A visible cap stops purchases at <see cref="maxLevel"/>; an internal one (both flags) lets the player
/// keep buying but stops the effective value growing there.
/// </summary>
public sealed class UpgradeLevelCap
{
    public bool isCapped;
    public bool cappedInternal;
    public int maxLevel;
}
