namespace HXGameplay;

/// <summary>The game's local game-settings container; it has no settings of its own yet.</summary>
public sealed class GameSettingsScriptable : GameSettingsScriptableBase
{
}
