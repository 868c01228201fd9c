using System.Numerics;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Replays one ghost through its controller: poses interpolated between samples, the recorded events fired
/// once each in sample order, a blend-in from where the ghost object stood, and an optional speed bend.
/// </summary>
public sealed class GhostPlayer : Component
{
    public delegate void BasicDelegate();

    public float m_lerpTime = 3f;
    public bool m_fixedUpdate = true;

    private IGhostPlayer? m_aiController;
    private GhostManager.GhostData? m_ghostData;
    private Vector3 m_initialPos;
    private float m_rubberBandSpeedControl = 1f;
    private float m_time;
    private int m_lastFrame;
    private float m_topSpeedModifier = 1f;
    private bool m_doRubberBanding;

    /// <summary>Every ghost player restarts its replay from the beginning.</summary>
    public static event BasicDelegate? GhostReset
    {
        add => AtomicDelegates.Add(ref Hub.GhostReset, value);
        remove => AtomicDelegates.Remove(ref Hub.GhostReset, value);
    }

    public float LerpTime => m_lerpTime;

    /// <summary>The replay's time, in the ghost's seconds.</summary>
    public float PlaybackTime => m_time;

    /// <summary>The ghost being played; null once it has finished.</summary>
    public GhostManager.GhostData? GhostData => m_ghostData;

    /// <summary>The speed factor the last update ran at.</summary>
    public float SpeedControl => m_rubberBandSpeedControl;

    private static Listeners Hub => EngineRuntime.Current.Local<Listeners>();

    public static void SendGhostResetEvent() => Hub.GhostReset?.Invoke();

    protected override void Awake() => GhostReset += Restart;

    protected override void Start() => Restart();

    protected override void OnDestroy() => GhostReset -= Restart;

    /// <summary>Sets the ghost; the replay time is left where it is.</summary>
    public void StartPlayback(GhostManager.GhostData ghostData) => m_ghostData = ghostData;

    public void RegisterAIController(IGhostPlayer ai) => m_aiController = ai;

    /// <summary>Kept for callers that pass a speed; the top speed stays at 1.</summary>
    public void SetSpeedModifier(float a) => m_topSpeedModifier = 1f;

    /// <summary>Steps back in time; events already fired are not fired again.</summary>
    public void Rewind(float timeToRewind) => m_time = MathF.Max(m_time - timeToRewind, 0f);

    protected override void FixedUpdate()
    {
        if (m_fixedUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (!m_fixedUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>Advances the replay by <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt)
    {
        if (m_ghostData == null || m_aiController == null || !m_aiController.IsMoving())
        {
            return;
        }
        m_rubberBandSpeedControl = m_doRubberBanding ? m_aiController.RubberBandingValue() : 1f;
        m_rubberBandSpeedControl *= m_topSpeedModifier;
        m_time += dt * m_rubberBandSpeedControl;

        float f = m_time * m_ghostData.m_frameRate;
        int i = (int)f;
        List<GhostManager.Frame> frames = m_ghostData.m_frames;
        if (i >= frames.Count - 1)
        {
            m_aiController.Finish();
            m_ghostData = null;
            return;
        }
        GhostManager.Frame a = frames[i];
        GhostManager.Frame b = frames[i + 1];
        float frac = Math.Clamp(f - i, 0f, 1f);

        List<GhostManager.Metadata>? metadata = null;
        if (i > m_lastFrame)
        {
            for (int k = m_lastFrame + 1; k <= i; k++)
            {
                int events = frames[k].events;
                for (int bit = 0; bit < 32; bit++)
                {
                    if ((events & (1 << bit)) != 0)
                    {
                        m_aiController.TriggerEvent(bit, frames[k].metadata);
                    }
                }
            }
            m_lastFrame = i;
            metadata = frames[i].metadata;
        }

        Quaternion rotation = Quaternion.Normalize(FusedMath.Lerp(a.rotation, b.rotation, frac));
        Vector3 position = a.position + frac * (b.position - a.position);
        if (m_time < m_lerpTime)
        {
            position = m_initialPos + Math.Clamp(m_time / m_lerpTime, 0f, 1f) * (position - m_initialPos);
        }
        m_aiController.SetRecordData(position, rotation, metadata);
    }

    /// <summary>Back to the start, blending in from where the object stands now; the ghost stays set.</summary>
    public void Restart()
    {
        m_time = 0f;
        m_lastFrame = 0;
        m_initialPos = Transform.Position;
        m_doRubberBanding = GhostManager.RubberBandingOnPlay;
    }

    private sealed class Listeners
    {
        public BasicDelegate? GhostReset;
    }
}
