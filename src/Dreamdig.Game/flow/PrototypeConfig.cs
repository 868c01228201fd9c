using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>The app's identifiers in the service layer and the store; kept with the main scene, read by nothing.</summary>
public sealed class PrototypeConfig : Component
{
    public string halvixAppID = "";
    public string itunesAppID = "";
}
