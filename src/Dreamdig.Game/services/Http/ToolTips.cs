namespace HXCore;

/// <summary>A list of tip texts.</summary>
public sealed class ToolTips
{
    public string[] toolTips = [];
}
