using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>A float that eases toward whatever target it is given each frame, carrying its own velocity.</summary>
public class SmoothDampFloat
{
    protected float m_speed;
    protected float m_current;
    protected float m_smoothTime;

    public SmoothDampFloat(float startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public float CurrentValue => m_current;

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;

    /// <summary>One frame's step toward <paramref name="target"/> in scaled time; returns the new value.</summary>
    public virtual float SmoothDamp(float target)
    {
        m_current = Smoothing.SmoothDamp(m_current, target, ref m_speed, m_smoothTime, float.PositiveInfinity, Time.DeltaTime);
        return m_current;
    }
}
