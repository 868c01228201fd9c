namespace Dreamdig.Engine.Animation;

/// <summary>One clip of a blend: {"m_clip": "Animations/Idle0", "m_threshold": 0}.</summary>
[Serializable]
public sealed class BlendMotion
{
    public AnimationClip? m_clip;
    public float m_threshold;

    public BlendMotion()
    {
    }

    public BlendMotion(AnimationClip clip, float threshold)
    {
        m_clip = clip;
        m_threshold = threshold;
    }
}
