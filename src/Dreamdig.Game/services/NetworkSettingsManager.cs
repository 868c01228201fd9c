namespace HXCore;

/// <summary>
/// Network checks before play. The game plays offline and a desktop reports no airplane mode,
/// so play may always proceed and no pop-up is needed.
/// </summary>
public sealed class NetworkSettingsManager
{
    public bool IsAirplaneMode() => false;

    public bool CheckForConnectionToPlay(Action? closedCallback)
    {
        _ = closedCallback;
        return true;
    }
}
