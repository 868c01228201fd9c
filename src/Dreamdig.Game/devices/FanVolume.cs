using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The trigger volume of a fan's air stream: it tells a character whose hips are inside how hard the wind
/// blows. A fan switches it off by moving it far behind the level, out of reach of everything.
/// </summary>
public sealed class FanVolume : Component
{
    /// <summary>How far behind the level a switched-off volume is parked.</summary>
    public const float PARKED_DEPTH = 1000f;

    [SerializeField] internal Vector3 m_windSpeed = Vector3.Zero;
    [NonSerialized] internal Vector3 m_initialPos;
    [NonSerialized] private bool m_started;

    public Vector3 WindSpeed() => m_windSpeed;

    public bool IsEnabled => !m_started || Transform.Position == m_initialPos;

    protected override void Start()
    {
        m_initialPos = Transform.Position;
        m_started = true;
    }

    public void Enable(bool enable)
    {
        if (!m_started)
        {
            Start();
        }
        Transform.Position = enable ? m_initialPos : m_initialPos + Vector3.UnitZ * PARKED_DEPTH;
    }
}
