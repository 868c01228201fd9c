using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>Shows "FPS: " and the frame rate averaged over the last 30 frames, measured on the game's clock.</summary>
public sealed class FrameCounterWidget : Component
{
    public const int SAMPLES = 30;

    public Text? m_text;

    private long m_lastTime;
    private readonly List<float> m_fps = new();

    public float Average
    {
        get
        {
            if (m_fps.Count == 0)
            {
                return 0f;
            }
            double sum = 0.0;
            foreach (float fps in m_fps)
            {
                sum += fps;
            }
            return (float)(sum / m_fps.Count);
        }
    }

    protected override void Awake() => m_lastTime = NowMs();

    protected override void Update()
    {
        long now = NowMs();
        float fps = 1f / ((now - m_lastTime) / 1000f);
        m_fps.Insert(0, fps);
        if (m_fps.Count > SAMPLES)
        {
            m_fps.RemoveAt(m_fps.Count - 1);
        }
        if (m_text != null)
        {
            // Every frame: formatted into a stack buffer, so showing the rate makes no garbage of its own.
            Span<char> shown = stackalloc char[48];
            "FPS: ".AsSpan().CopyTo(shown);
            if (Average.TryFormat(shown[5..], out int written, "#.##", CultureInfo.InvariantCulture))
            {
                m_text.SetText(shown[..(5 + written)]);
            }
        }
        m_lastTime = now;
    }

    private long NowMs() => Runtime.Clock().ToUnixTimeMilliseconds();
}
