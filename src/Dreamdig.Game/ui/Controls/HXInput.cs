using HXCore;

namespace HXUserInterface;

/// <summary>
/// Per-finger presses as the service layer sees them: nothing while a pop-up that stops input is up, and
/// nothing before the service layer has started.
/// </summary>
public static class HXInput
{
    public static bool GetMouseButtonDown(int fingerIndex) => Umbrella.IsCoreInitialised && Umbrella.Core.GetMouseButtonDown(fingerIndex);

    public static bool GetMouseButton(int fingerIndex) => Umbrella.IsCoreInitialised && Umbrella.Core.GetMouseButton(fingerIndex);

    public static bool GetMouseButtonUp(int fingerIndex) => Umbrella.IsCoreInitialised && Umbrella.Core.GetMouseButtonUp(fingerIndex);
}
