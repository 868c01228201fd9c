namespace HXGameplay;

/// <summary>The authored record that names one cosmetic item.</summary>
public class InventoryItemData
{
    public string clientID = "";
}
