/*
 * Hands the press to GameUpgrades.OpenPanel, as StartScreen does for the U key.
 */
using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>Opens the upgrades panel.</summary>
public sealed class UpgradesButton : Component
{
    public void OnPress() => GameUpgrades.OpenPanel();
}
