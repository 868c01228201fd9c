namespace Dreamdig.Game.Devices;

/// <summary>Names of the layers the devices look for.</summary>
public static class DeviceLayers
{
    /// <summary>Spikes, drills and anything else that bursts balloons and smashes crates.</summary>
    public const string HAZARD = "Hazard";
}
