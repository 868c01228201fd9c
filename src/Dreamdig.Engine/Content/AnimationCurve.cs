/*
 * Samples a value over time from keyframes held in ascending time order. The constructor and the
 * Keys setter both sort, and Evaluate depends on that order when it clamps to the end keys and
 * scans for the segment around the requested time. The static factories only choose keys and
 * tangents; the interpolation itself is done in Evaluate.
 */
namespace Dreamdig.Engine.Content;

/// <summary>
/// A curve through keyframes with Hermite segments (tangents per key). Outside the keys it holds the
/// first or last value. Authored as [[time, value, inTangent, outTangent], ...] (tangents optional).
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so two keys with the same time keep their given order and form a
        // step: at that time the later one starts the next segment.
        m_keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Keyframe[] Keys
    {
        get => m_keys;
        set => m_keys = value.OrderBy(k => k.Time).ToArray();
    }

    public int Length => m_keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal tangents of this slope make the Hermite segment a straight line: (0, 0) to (2, 10)
        // gives 5. Equal times would divide by zero, so they get a flat slope.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float time)
    {
        if (m_keys.Length == 0)
        {
            return 0f;
        }
        if (time <= m_keys[0].Time)
        {
            return m_keys[0].Value;
        }
        if (time >= m_keys[^1].Time)
        {
            return m_keys[^1].Value;
        }
        int i = 0;
        // Stopping at the second-last key keeps i + 1 in range. A time exactly on an inner key
        // moves on to the segment that starts there.
        while (i < m_keys.Length - 2 && time >= m_keys[i + 1].Time)
        {
            i++;
        }
        Keyframe a = m_keys[i], b = m_keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Tangents are value per unit of time, so dt scales them to the 0 to 1 segment. With flat
        // keys (0, 0) and (2, 10), time 0.5 gives t = 0.25, h01 = 0.15625 and a result of 1.5625.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
