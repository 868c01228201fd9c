using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Releases rising bubbles while it is under water: at its initial rate when a dive begins, then at the
/// fraction of it that its curve gives over the fade duration. Out of the water the dive ends.
/// A bubble that vanishes comes back to its emitter and is let out again in place of a new copy, so a stage with a
/// vent running makes no garbage: the kept bubbles belong to the stage's scene and go with it.
/// </summary>
public sealed class BubbleEmitter : Component
{
    [SerializeField] internal Bubble? m_bubbleTemplate = null;
    [SerializeField] internal float m_initialBubbleFrequency = 4f;
    [SerializeField] internal AnimationCurve? m_bubbleFrequencyCurve = null;
    [SerializeField] internal float m_bubblesFadeDuration = 4f;
    [SerializeField] internal float m_bubbleSize = 0.4f;
    [SerializeField] internal float m_bubbleSpawnPositionJitter = 0.1f;
    [SerializeField] internal float m_bubbleSpawnSizeJitter = 0.2f;
    [NonSerialized] internal float m_bubbleFrequency;
    [NonSerialized] internal float m_emissionTimer;
    [NonSerialized] internal float m_fadeTimer;
    [NonSerialized] internal int m_emitted;
    [NonSerialized] private List<Bubble>? m_kept;
    [NonSerialized] private List<Bubble>? m_vanished;
    [NonSerialized] private Routine? m_keeper;

    /// <summary>How far above the emitter put-away bubbles wait: out of view and out of reach, and never "fallen out".</summary>
    private const float KEPT_HEIGHT = 1000f;

    /// <summary>Bubbles made since the emitter woke.</summary>
    public int Emitted => m_emitted;

    public float BubbleFrequency => m_bubbleFrequency;

    /// <summary>Bubbles put away, waiting to be let out again.</summary>
    public int KeptCount => m_kept?.Count ?? 0;

    protected override void OnEnable()
    {
        if (m_keeper is not { IsRunning: true })
        {
            m_keeper = StartCoroutine(PutAwayVanishedBubbles());
        }
    }

    protected override void OnDisable()
    {
        if (m_keeper is { IsRunning: true })
        {
            return;
        }
        // Switched off with its object: nobody will put this frame's vanished bubbles away, so they end as destroyed
        // ones do, at the end of the frame.
        DestroyAll(m_vanished);
    }

    protected override void OnDestroy()
    {
        DestroyAll(m_vanished);
        DestroyAll(m_kept);
    }

    /// <summary>
    /// A bubble of this emitter vanished: it is put away at the end of the frame, when a destroyed one would go.
    /// False when this emitter cannot keep it (its object is switched off); the bubble then destroys itself.
    /// </summary>
    internal bool TakeBack(Bubble bubble)
    {
        if (m_keeper is not { IsRunning: true } || IsDestroyed)
        {
            return false;
        }
        (m_vanished ??= new List<Bubble>()).Add(bubble);
        return true;
    }

    private IEnumerator PutAwayVanishedBubbles()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            if (m_vanished == null || m_vanished.Count == 0)
            {
                continue;
            }
            m_kept ??= new List<Bubble>();
            foreach (Bubble bubble in m_vanished)
            {
                if (!bubble.IsDestroyed)
                {
                    // Side by side, so kept bubbles never overlap each other in the broad phase.
                    bubble.PutAway(Transform.Position + new Vector3(m_kept.Count, KEPT_HEIGHT, 0f));
                    m_kept.Add(bubble);
                }
            }
            m_vanished.Clear();
        }
    }

    protected override void Update()
    {
        WaterBoxManager? water = Runtime.Services.Find<WaterBoxManager>();
        if (water == null)
        {
            return;
        }
        float depth = water.UnderWaterDistance(Transform.Position, out _);
        if (depth > water.BubbleSurfaceOffset)
        {
            Emit();
        }
        else
        {
            m_fadeTimer = 0f;
            m_bubbleFrequency = m_initialBubbleFrequency;
        }
    }

    private void Emit()
    {
        float dt = Time.DeltaTime;
        m_fadeTimer += dt;
        float curve = m_bubbleFrequencyCurve != null && m_bubbleFrequencyCurve.Length > 0
            ? m_bubbleFrequencyCurve.Evaluate(m_fadeTimer / m_bubblesFadeDuration)
            : 1f;
        m_bubbleFrequency = m_initialBubbleFrequency * Math.Clamp(curve, 0f, 1f);
        m_emissionTimer += dt;
        float interval = m_bubbleFrequency > 0f ? 1f / m_bubbleFrequency : float.PositiveInfinity;
        while (m_emissionTimer > interval)
        {
            m_emissionTimer -= interval;
            EmitOne();
        }
    }

    private void EmitOne()
    {
        if (m_bubbleTemplate == null)
        {
            return;
        }
        float j = m_bubbleSpawnPositionJitter;
        float u = GameRandom.Value, v = GameRandom.Value, w = GameRandom.Value;
        Vector3 at = Transform.Position + new Vector3((u - 0.5f) * j, (v - 0.5f) * j, (w - 0.5f) * j);
        Bubble? bubble = TakeKept();
        if (bubble != null)
        {
            bubble.LetOutAgain(at);
        }
        else
        {
            bubble = MakeBubble(at);
        }
        float factor = GameRandom.Range(1f - m_bubbleSpawnSizeJitter, 1f + m_bubbleSpawnSizeJitter);
        bubble.SetSize(factor * m_bubbleSize);
        m_emitted++;
    }

    private Bubble MakeBubble(Vector3 at)
    {
        Bubble bubble = Instantiate(m_bubbleTemplate!, at, Quaternion.Identity);
        // A bubble belongs to the stage that let it out, so a reset or the next stage takes it along.
        if (GameObject.Scene != null)
        {
            Runtime.Scenes.MoveGameObjectToScene(bubble.GameObject, GameObject.Scene);
        }
        bubble.m_emitter = this;
        return bubble;
    }

    private Bubble? TakeKept()
    {
        while (m_kept is { Count: > 0 })
        {
            Bubble bubble = m_kept[^1];
            m_kept.RemoveAt(m_kept.Count - 1);
            if (!bubble.IsDestroyed)
            {
                return bubble;
            }
        }
        return null;
    }

    private static void DestroyAll(List<Bubble>? bubbles)
    {
        if (bubbles == null)
        {
            return;
        }
        foreach (Bubble bubble in bubbles)
        {
            Destroy(bubble.GameObject);
        }
        bubbles.Clear();
    }
}
