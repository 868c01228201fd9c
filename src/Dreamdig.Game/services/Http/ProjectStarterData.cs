namespace HXCore;

/// <summary>The project-setup description the development tools fetch: build configurations and tool texts.</summary>
public sealed class ProjectStarterData : ServerData
{
    public ProjectConfigSettings[] projectConfigSettings = [];
    public DesktopToolSettings desktopToolSettings = new();
    public EditorToolSettings editorToolSettings = new();

    public override ServerData CreateFromJSON(string jsonString) => FromJson<ProjectStarterData>(jsonString);
}
