namespace HXCore;

/// <summary>
/// The artwork of an ad and the game it advertises. On the desktop the artwork is a sprite of the game's own
/// content (<see cref="image"/>, a resource path) with a title beside it, and a few lines about the game
/// (<see cref="description"/>) for the card's details: nothing is downloaded.
/// </summary>
public sealed class XPromoCreative
{
    public string creativeID = "";
    public string adType = "";
    public string targetGameID = "";
    public string title = "";
    public string image = "";
    public string description = "";
}
