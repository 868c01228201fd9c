namespace Dreamdig.Engine.Content;

/// <summary>Base of configuration assets: plain data loaded from a content file by type.</summary>
public abstract class ScriptableAsset
{
    public string Name { get; set; } = "";

    /// <summary>Called once after the asset's fields were loaded.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
