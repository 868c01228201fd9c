namespace HXGameplay;

/// <summary>Placeholder tuning values kept for the asset format; nothing reads them.</summary>
public sealed class ConfigParams : GenericConfig<ConfigParams>
{
    public float dummmy0;
    public float dummmy1;
    public float dummmy2;
}
