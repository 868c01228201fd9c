namespace HXCore;

/// <summary>One build configuration of a project: names, bundle identifiers and defines.</summary>
public sealed class ProjectConfigSettings
{
    public string[] configName = [];
    public string companyName = "";
    public string bundleIDAndroid = "";
    public string bundleIDIOS = "";
    public string projectDefinitions = "";
    public bool generateNewKeyStore;
}
