namespace HXUserInterface;

/// <summary>What the current generation of virtual controls share: output scale, dead zones and DPI scaling.</summary>
[Serializable]
public class VirtualControlSettings
{
    public float outputScale = 1f;
    public float deadZoneMin = 0.05f;
    public float deadZoneMax = 0.95f;
    /// <summary>Read the pointer in DPI-scaled units (<see cref="ControlUtils.GetScaledMousePos"/>) rather than pixels.</summary>
    public bool useDPI;
}
