namespace Dreamdig.Engine.Animation;

/// <summary>
/// A named state: one clip or a blend of clips, at a speed. Content:
/// {"m_name": "FallOver", "m_clip": "Animations/Fall", "m_speed": 1} or {"m_name": "Idle", "m_blend": {...}}.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string m_name = "";
    public AnimationClip? m_clip;
    public BlendTree? m_blend;
    public float m_speed = 1f;

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        m_name = name;
        m_clip = clip;
        m_speed = speed;
    }

    public AnimatorState(string name, BlendTree blend, float speed = 1f)
    {
        m_name = name;
        m_blend = blend;
        m_speed = speed;
    }

    public string Name => m_name;

    public float Speed => m_speed;

    /// <summary>Loops when its clip does (for a blend, its first clip).</summary>
    public bool Loop => m_clip?.Loop ?? (m_blend != null && m_blend.m_motions.Count > 0 && m_blend.m_motions[0].m_clip!.Loop);

    /// <summary>Every clip the state can play.</summary>
    public IEnumerable<AnimationClip> Clips
    {
        get
        {
            if (m_clip != null)
            {
                yield return m_clip;
            }
            if (m_blend != null)
            {
                foreach (BlendMotion m in m_blend.m_motions)
                {
                    if (m.m_clip != null)
                    {
                        yield return m.m_clip;
                    }
                }
            }
        }
    }
}
