using Dreamdig.Engine.Content;
using Dreamdig.Engine.UI;

namespace HXGameplay;

/// <summary>The authored asset that names one cosmetic item, and the picture a shop shows for it.</summary>
public class InventoryItemData : ScriptableAsset
{
    public string clientID = "";
    public Sprite? displayImage;

    protected override void OnLoaded()
    {
        if (string.IsNullOrWhiteSpace(clientID))
        {
            throw new ContentException(Name, null, nameof(clientID), "an item needs a client ID: the inventory stores it by that name");
        }
    }
}
