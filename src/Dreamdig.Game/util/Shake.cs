using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>Jitters its object between where it started and one step of <c>m_magnitude</c> back along an axis, every frame.</summary>
public sealed class Shake : Component
{
    public enum Axis
    {
        z = 0,
        x = 1,
        y = 2,
    }

    public float m_magnitude = 50f;
    public Axis m_axis;

    private Vector3 m_direction;
    private Vector3 m_originalPosition;

    protected override void Start()
    {
        m_originalPosition = Transform.LocalPosition;
        m_direction = m_axis switch
        {
            Axis.y => Vector3.UnitY,
            Axis.x => Vector3.UnitX,
            _ => Vector3.UnitZ,
        };
    }

    protected override void Update()
    {
        // The integer range is -1 inclusive to 1 exclusive: the offset is -magnitude or nothing.
        int k = GameRandom.Range(-1, 1);
        Transform.LocalPosition = m_originalPosition + m_direction * (m_magnitude * k);
    }
}
