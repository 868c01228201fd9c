using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Blows characters along its air stream while it runs, steadily or switching on and off on a timer. The push
/// itself is the character's: its hips find the fan's volume and take the volume's wind.
/// </summary>
public sealed class Fan : Component
{
    public enum State
    {
        OFF = 0,
        ON = 1,
    }

    /// <summary>Particles a second of the visible air stream while the fan runs.</summary>
    public const float EMISSION_RATE_ON = 10f;

    [SerializeField] internal State m_state = State.ON;
    [SerializeField] internal bool m_intermittent = false;
    [SerializeField] internal float m_onTime = 1f;
    [SerializeField] internal float m_offTime = 1f;
    [SerializeField] internal FanVolume? m_fanVolume = null;
    [SerializeField] internal ParticleSystem? m_particleSystem = null;
    [NonSerialized] internal float m_timer;

    public State CurrentState => m_state;

    public float Timer => m_timer;

    /// <summary>A fan left without an effect of its own shows the one its air stream carries.</summary>
    protected override void Start()
    {
        if (m_particleSystem == null && m_fanVolume != null)
        {
            m_particleSystem = m_fanVolume.GetComponentInChildren<ParticleSystem>();
        }
    }

    protected override void Update()
    {
        // A fan on a timer starts counting with play, so its first switch comes at the same frame of play every time.
        if (!m_intermittent || !StagePlay.HasStarted)
        {
            return;
        }
        // One switch a frame at most; what is left over counts towards the next phase.
        m_timer += Time.DeltaTime;
        if (m_state == State.ON && m_timer >= m_onTime)
        {
            SwitchOff();
            m_timer -= m_onTime;
        }
        else if (m_state == State.OFF && m_timer >= m_offTime)
        {
            SwitchOn();
            m_timer -= m_offTime;
        }
    }

    private void SwitchOff()
    {
        m_state = State.OFF;
        m_fanVolume?.Enable(false);
        SetEmission(0f);
    }

    private void SwitchOn()
    {
        m_state = State.ON;
        m_fanVolume?.Enable(true);
        SetEmission(EMISSION_RATE_ON);
    }

    private void SetEmission(float rate)
    {
        if (m_particleSystem != null)
        {
            m_particleSystem.Emission.RateOverTime = rate;
        }
    }
}
