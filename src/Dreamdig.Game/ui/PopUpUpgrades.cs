using HXGameplay;

namespace HXUserInterface;

/// <summary>The upgrades panel over the start screen: one buying button per upgrade, the balance, and close.</summary>
public sealed class PopUpUpgrades : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpUpgrades";

    public UpgradeButton[] Buttons => GetComponentsInChildren<UpgradeButton>();

    public UpgradeButton? ButtonFor(string upgradeType) => Array.Find(Buttons, b => b.m_upgradeType == upgradeType);

    public void OnClosePressed() => Close(true);
}
