namespace Dreamdig.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
[Serializable]
public sealed class ParticleBurst
{
    private float m_time;
    private int m_count = 30;
    private int m_cycles = 1;
    private float m_interval = 0.01f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        m_time = time;
        m_count = count;
        m_cycles = cycles;
        m_interval = interval;
    }

    public float Time
    {
        get => m_time;
        set => m_time = value;
    }

    public int Count
    {
        get => m_count;
        set => m_count = value;
    }

    /// <summary>How many times the burst repeats, <see cref="Interval"/> seconds apart.</summary>
    public int Cycles
    {
        get => m_cycles;
        set => m_cycles = value;
    }

    public float Interval
    {
        get => m_interval;
        set => m_interval = value;
    }
}
