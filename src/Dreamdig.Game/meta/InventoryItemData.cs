using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>The authored asset that names one cosmetic item.</summary>
public class InventoryItemData : ScriptableAsset
{
    public string clientID = "";
}
