namespace Dreamdig.Engine.Rendering;

/// <summary>When particles are born: a steady rate and timed bursts.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    private bool m_enabled = true;
    private float m_rateOverTime = 10f;
    private List<ParticleBurst> m_bursts = new();

    public bool Enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime
    {
        get => m_rateOverTime;
        set => m_rateOverTime = value;
    }

    public List<ParticleBurst> Bursts => m_bursts;

    public void SetBursts(params ParticleBurst[] bursts)
    {
        m_bursts.Clear();
        m_bursts.AddRange(bursts);
    }
}
