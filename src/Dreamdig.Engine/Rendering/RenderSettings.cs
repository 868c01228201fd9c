namespace Dreamdig.Engine.Rendering;

/// <summary>Scene-wide lighting that is not tied to an object.</summary>
public static class RenderSettings
{
    public static readonly Color DEFAULT_AMBIENT = new(0.45f, 0.45f, 0.5f);

    /// <summary>Soft light every lit surface receives, whatever way it faces; one value per runtime.</summary>
    public static Color AmbientLight
    {
        get => EngineRuntime.Current.Local<Values>().AmbientLight;
        set => EngineRuntime.Current.Local<Values>().AmbientLight = value;
    }

    private sealed class Values
    {
        public Color AmbientLight = DEFAULT_AMBIENT;
    }
}
