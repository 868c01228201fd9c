namespace HXCore;

/// <summary>Texts shown by the desktop tool.</summary>
public sealed class DesktopToolSettings
{
    public ToolTips desktopToolTips = new();
}
