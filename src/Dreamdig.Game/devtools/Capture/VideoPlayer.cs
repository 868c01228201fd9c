using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXTools;

/// <summary>A short clip shown as a flip-book of sprites on an image, on real time; it can be played and paused.</summary>
public sealed class VideoPlayer : Component
{
    public Image? m_target;
    public Sprite[] m_frames = [];
    public float m_frameRate = 24f;
    public bool m_loop = true;
    private bool m_playing;
    private float m_time;

    public bool IsPlaying => m_playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => m_time;

    public int Frame => m_frames.Length == 0 ? 0 : FrameAt(m_time);

    public void Play() => m_playing = true;

    public void Pause() => m_playing = false;

    protected override void Update()
    {
        if (!m_playing || m_frames.Length == 0)
        {
            return;
        }
        m_time += Dreamdig.Engine.Time.UnscaledDeltaTime;
        if (m_target != null)
        {
            m_target.Sprite = m_frames[FrameAt(m_time)];
        }
    }

    private int FrameAt(float time)
    {
        int frame = (int)(time * m_frameRate);
        return m_loop ? frame % m_frames.Length : Math.Min(frame, m_frames.Length - 1);
    }
}
