namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A value picked uniformly between two bounds (equal bounds give a constant). Authored as
/// {"m_min": 0.2, "m_max": 0.5}.
/// </summary>
public struct FloatRange
{
    private float m_min;
    private float m_max;

    public FloatRange(float min, float max)
    {
        m_min = min;
        m_max = max;
    }

    public readonly float Min => m_min;

    public readonly float Max => m_max;

    public readonly bool IsConstant => m_min == m_max;

    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public readonly float Pick(Random random) => IsConstant ? m_min : m_min + (m_max - m_min) * random.NextSingle();

    public override readonly string ToString() => IsConstant ? $"{m_min}" : $"[{m_min}, {m_max}]";
}
