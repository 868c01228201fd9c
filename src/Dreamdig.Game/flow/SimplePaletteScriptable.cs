using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>Base of the per-level palette assets; the concrete palettes define the colours.</summary>
public abstract class SimplePaletteScriptable : ScriptableAsset
{
}
