using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>A 3-vector that eases toward whatever target it is given each frame, carrying its own velocity.</summary>
public class SmoothDampVector3
{
    private Vector3 m_speed;
    private Vector3 m_current;
    private float m_smoothTime;

    public SmoothDampVector3(Vector3 startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public Vector3 CurrentValue => m_current;

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;

    /// <summary>One frame's step toward <paramref name="target"/> in scaled time; returns the new value.</summary>
    public Vector3 SmoothDamp(Vector3 target)
    {
        m_current = Smoothing.SmoothDamp(m_current, target, ref m_speed, m_smoothTime, float.PositiveInfinity, Time.DeltaTime);
        return m_current;
    }
}
