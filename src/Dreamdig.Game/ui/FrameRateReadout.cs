using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>
/// The frame-rate counter in the corner of the window, for a player or tester who asked for it (--show-fps).
/// The counter's object is authored switched off and is switched on once when asked for, so its first
/// sample is measured from that moment rather than from start-up.
/// </summary>
public sealed class FrameRateReadout : Component
{
    public FrameCounterWidget? m_counter;

    private sealed class Request
    {
        public bool Shown;
    }

    /// <summary>Whether this run shows the frame rate; set once by the command line, read every frame.</summary>
    public static bool Requested
    {
        get => EngineRuntime.Current.Local<Request>().Shown;
        set => EngineRuntime.Current.Local<Request>().Shown = value;
    }

    protected override void Update()
    {
        if (m_counter != null && !m_counter.GameObject.ActiveSelf && Runtime.Local<Request>().Shown)
        {
            m_counter.GameObject.SetActive(true);
        }
    }
}
