using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>Base of the locally authored game-settings containers.</summary>
public abstract class GameSettingsScriptableBase : ScriptableAsset
{
}
