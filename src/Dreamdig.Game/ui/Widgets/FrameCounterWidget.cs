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

    public float Average => m_fps.Count == 0 ? 0f : m_fps.Average();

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
            m_text.text = "FPS: " + Average.ToString("#.##", CultureInfo.InvariantCulture);
        }
        m_lastTime = now;
    }

    private long NowMs() => Runtime.Clock().ToUnixTimeMilliseconds();
}
