using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>An angle in degrees that eases toward its target the short way round; it is never wrapped into a range.</summary>
public class SmoothDampAngle : SmoothDampFloat
{
    public SmoothDampAngle(float startValue, float smoothTime) : base(startValue, smoothTime)
    {
    }

    public override float SmoothDamp(float target)
    {
        float difference = target - m_current;
        float turn = Math.Clamp(difference - MathF.Floor(difference / 360f) * 360f, 0f, 360f);
        if (turn > 180f)
        {
            turn -= 360f;
        }
        m_current = Smoothing.SmoothDamp(m_current, m_current + turn, ref m_speed, m_smoothTime, float.PositiveInfinity, Time.DeltaTime);
        return m_current;
    }
}
