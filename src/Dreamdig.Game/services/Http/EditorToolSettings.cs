namespace HXCore;

/// <summary>Settings of the editor tools: the social-network window, key store naming and tips.</summary>
public sealed class EditorToolSettings
{
    public SocialWindowSettings socialWindowSettings = new();
    public KeystoreSettings keystoreSettings = new();
    public ToolTips editorToolTips = new();
}
