namespace HXCore;

/// <summary>Which window class the social-network tool opens, and the link it shows.</summary>
public sealed class SocialWindowSettings
{
    public string className = "";
    public string link = "";
}
