/*
 * Uses the path PopUpSettings declares, so the prefab is named in one place.
 */
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>Opens the settings pop-up.</summary>
public sealed class SettingsButton : Component
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_PATH, null);
}
