using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Chains the pattern movements of its object into an endless sequence, forward or back and forth. Each
/// movement starts with the time by which the previous one overshot, and the pattern itself moves the
/// playing movement's clock, so the chain keeps exact time however long the frames are.
/// </summary>
public sealed class Pattern : Component
{
    [NonSerialized] internal PatternMovement[] m_movements = [];
    [NonSerialized] internal int m_current = -1;
    [NonSerialized] internal bool m_backWards;
    [SerializeField] internal float m_speedMultiplier = 1f;
    [SerializeField] internal float m_timeOffset = 0f;
    [SerializeField] internal bool m_pingpong = false;
    [SerializeField] internal bool m_playOnStart = true;
    [NonSerialized] private bool m_playing;

    public IReadOnlyList<PatternMovement> Movements => m_movements;

    public int Current => m_current;

    public bool BackWards => m_backWards;

    protected override void Awake()
    {
        m_movements = GetComponents<PatternMovement>();
    }

    protected override void Start()
    {
        if (m_playOnStart)
        {
            PlayNext();
        }
    }

    // The chain is posed at its start from the load, but its clock waits for play.
    protected override void Update()
    {
        PatternMovement? playing = StagePlay.HasStarted ? Playing : null;
        if (playing != null && playing.KinematicBody == null)
        {
            playing.Advance(Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        PatternMovement? playing = StagePlay.HasStarted ? Playing : null;
        if (playing != null && playing.KinematicBody != null)
        {
            playing.Advance(Time.DeltaTime);
        }
    }

    private PatternMovement? Playing => m_playing && m_current >= 0 && m_current < m_movements.Length ? m_movements[m_current] : null;

    public void PlayPattern() => PlayNext();

    public void StopPattern()
    {
        PatternMovement? playing = Playing;
        playing?.Stop(false);
        m_playing = false;
    }

    public void PlayNext()
    {
        int count = m_movements.Length;
        if (count == 0)
        {
            return;
        }
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_backWards = false;
            m_current = 0;
        }
        else if (!m_backWards && m_current >= count)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = count - 1;
            }
            else
            {
                m_current = 0;
            }
        }
        Play();
    }

    public void Play()
    {
        // A chain that takes no time at all would skip round it for ever.
        if (!m_movements.Any(m => m.Duration > 0f))
        {
            DebugLog.LogWarning("Pattern has no movement that takes time: " + GameObject.Name);
            return;
        }
        PatternMovement movement = m_movements[m_current];
        float duration = movement.Duration;
        if (m_timeOffset < 0f && duration > 0f)
        {
            m_timeOffset += duration;
            m_current -= 1;
            PlayNext();
        }
        else if (m_timeOffset >= duration)
        {
            m_timeOffset -= duration;
            PlayNext();
        }
        else
        {
            if (m_backWards)
            {
                movement.PlayBackwards(OnMovementEnded, m_timeOffset, m_speedMultiplier);
            }
            else
            {
                movement.Play(OnMovementEnded, m_timeOffset, m_speedMultiplier);
            }
            m_playing = true;
            // Pose it at once: the offset already holds the time this tick had left.
            movement.Advance(0f);
        }
    }

    private void OnMovementEnded(float overshoot)
    {
        m_timeOffset = overshoot;
        PlayNext();
    }
}
