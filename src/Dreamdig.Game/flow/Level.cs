namespace HXGameplay;

/// <summary>A level as a remote level source would describe it; the local source never makes one.</summary>
public sealed class Level
{
    public string? category;
    public string? levelType;
    public string? clientID;
    public string[] stageIDs = [];
}
