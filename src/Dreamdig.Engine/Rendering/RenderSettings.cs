namespace Dreamdig.Engine.Rendering;

/// <summary>Scene-wide lighting that is not tied to an object.</summary>
public static class RenderSettings
{
    public static readonly Color DEFAULT_AMBIENT = new(0.45f, 0.45f, 0.5f);

    /// <summary>Soft light every lit surface receives, whatever way it faces.</summary>
    public static Color AmbientLight { get; set; } = DEFAULT_AMBIENT;
}
