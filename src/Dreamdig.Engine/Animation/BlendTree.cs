namespace Dreamdig.Engine.Animation;

/// <summary>
/// Clips blended by one float parameter: at a value between two thresholds the two neighbouring clips
/// mix linearly; beyond the ends the end clip plays alone. The clips share one normalised time.
/// Content: {"m_parameter": "IdleBlend", "m_motions": [{"m_clip": ..., "m_threshold": 0}, ...]}.
/// </summary>
[Serializable]
public sealed class BlendTree
{
    public string m_parameter = "";
    public List<BlendMotion> m_motions = new();

    public BlendTree()
    {
    }

    public BlendTree(string parameter, params BlendMotion[] motions)
    {
        m_parameter = parameter;
        m_motions = motions.ToList();
    }

    public string Parameter => m_parameter;

    public IReadOnlyList<BlendMotion> Motions => m_motions;

    /// <summary>Fills <paramref name="weights"/> (one per motion, in threshold order) for <paramref name="value"/>.</summary>
    internal void Weights(float value, float[] weights)
    {
        Array.Clear(weights);
        int n = m_motions.Count;
        if (n == 0)
        {
            return;
        }
        if (value <= m_motions[0].m_threshold)
        {
            weights[0] = 1f;
            return;
        }
        if (value >= m_motions[n - 1].m_threshold)
        {
            weights[n - 1] = 1f;
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            float a = m_motions[i].m_threshold, b = m_motions[i + 1].m_threshold;
            if (value >= a && value <= b)
            {
                float t = b > a ? (value - a) / (b - a) : 0f;
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }

    internal void SortByThreshold() => m_motions = m_motions.OrderBy(m => m.m_threshold).ToList();
}
