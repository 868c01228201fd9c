namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A directional light: parallel rays along the object's forward axis. The first enabled one lights the
/// scene; without any, lit shaders use a soft default from the upper left front.
/// </summary>
public sealed class Light : Component
{
    private Color m_color = Color.White;
    private float m_intensity = 0.7f;

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Added to the ambient light on surfaces facing the light; 0.7 keeps them from washing out.</summary>
    public float Intensity
    {
        get => m_intensity;
        set => m_intensity = value;
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}
