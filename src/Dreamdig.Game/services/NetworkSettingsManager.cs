namespace HXCore;

/// <summary>
/// Network checks. The game plays offline and a desktop reports no airplane mode, so play may always
/// proceed; the features that need the network (feedback, purchases) ask whether a connection is up.
/// </summary>
public sealed class NetworkSettingsManager
{
    public bool IsAirplaneMode() => false;

    /// <summary>Whether any network connection is up (a cable or Wi-Fi link other than the loopback).</summary>
    public bool IsNetworkReachable()
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return false;
        }
    }

    public bool CheckForConnectionToPlay(Action? closedCallback)
    {
        _ = closedCallback;
        return true;
    }
}
