using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Keeps the last ten seconds of distance travelled, in twentieth-of-a-second buckets, so an owner that
/// reports its speed each frame can ask how fast it has gone on average over a recent spell.
/// </summary>
public sealed class SpeedRecorder : Component
{
    public const float MAX_DURATION_RECORDED = 10.0f;
    public const float BUCKET_DURATION = 0.05f;
    public const int MAX_BUCKETS = 200;

    [NonSerialized] internal float[] m_buckets = new float[MAX_BUCKETS];
    [NonSerialized] internal int m_bucketIndex;
    [NonSerialized] internal float m_timeRecorded;

    protected override void OnEnable()
    {
        m_buckets = new float[MAX_BUCKETS];
        m_bucketIndex = 0;
    }

    public void RecordSpeed(float speed)
    {
        float dt = Time.DeltaTime;
        m_buckets[m_bucketIndex % MAX_BUCKETS] += dt * speed;
        m_timeRecorded += dt;
        int n = (int)(m_timeRecorded / BUCKET_DURATION);
        if (n > m_bucketIndex)
        {
            // Only the new current bucket is cleared: any a long frame skipped keep what they held.
            m_bucketIndex = n;
            m_buckets[n % MAX_BUCKETS] = 0f;
        }
    }

    /// <summary>The average speed over the completed buckets of the last <paramref name="time"/> seconds; the bucket being filled never counts.</summary>
    public float AverageSpeedOverTime(float time)
    {
        int a = Math.Min(Math.Min((int)(time / BUCKET_DURATION) + 1, MAX_BUCKETS - 1), m_bucketIndex);
        if (a <= 0)
        {
            return 0f;
        }
        float sum = 0f;
        for (int i = 1; i <= a; i++)
        {
            sum += m_buckets[(m_bucketIndex - i) % MAX_BUCKETS];
        }
        return sum / (a * BUCKET_DURATION);
    }
}
