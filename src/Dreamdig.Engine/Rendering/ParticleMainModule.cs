namespace Dreamdig.Engine.Rendering;

/// <summary>What every particle starts with, and how the system as a whole runs.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    private float m_duration = 5f;
    private bool m_loop = true;
    private FloatRange m_startLifetime = 5f;
    private FloatRange m_startSpeed = 5f;
    private FloatRange m_startSize = 1f;
    private Color m_startColor = Color.White;
    private float m_gravityModifier;
    private int m_maxParticles = 1000;
    private bool m_playOnAwake = true;
    private ParticleSimulationSpace m_simulationSpace = ParticleSimulationSpace.LOCAL;

    /// <summary>Length of one cycle in seconds: bursts are timed within it and a non-looping system stops after it.</summary>
    public float Duration
    {
        get => m_duration;
        set => m_duration = value;
    }

    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    public FloatRange StartLifetime
    {
        get => m_startLifetime;
        set => m_startLifetime = value;
    }

    public FloatRange StartSpeed
    {
        get => m_startSpeed;
        set => m_startSpeed = value;
    }

    /// <summary>Edge length of a particle's quad in world units, before the transform's scale.</summary>
    public FloatRange StartSize
    {
        get => m_startSize;
        set => m_startSize = value;
    }

    public Color StartColor
    {
        get => m_startColor;
        set => m_startColor = value;
    }

    /// <summary>Multiplies world gravity (9.81 down); 0 lets particles fly straight.</summary>
    public float GravityModifier
    {
        get => m_gravityModifier;
        set => m_gravityModifier = value;
    }

    public int MaxParticles
    {
        get => m_maxParticles;
        set => m_maxParticles = value;
    }

    /// <summary>Starts the system when its object is created or activated.</summary>
    public bool PlayOnAwake
    {
        get => m_playOnAwake;
        set => m_playOnAwake = value;
    }

    public ParticleSimulationSpace SimulationSpace
    {
        get => m_simulationSpace;
        set => m_simulationSpace = value;
    }
}
