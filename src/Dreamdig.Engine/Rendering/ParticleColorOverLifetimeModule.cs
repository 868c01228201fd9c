namespace Dreamdig.Engine.Rendering;

/// <summary>Multiplies each particle's colour from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    private bool m_enabled;
    private Color m_start = Color.White;
    // Fades to transparent by default, so particles melt away rather than pop.
    private Color m_end = Color.White.WithAlpha(0f);

    public bool Enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }

    public Color Start
    {
        get => m_start;
        set => m_start = value;
    }

    public Color End
    {
        get => m_end;
        set => m_end = value;
    }
}
