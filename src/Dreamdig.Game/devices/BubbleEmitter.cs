using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Releases rising bubbles while it is under water: at its initial rate when a dive begins, then at the
/// fraction of it that its curve gives over the fade duration. Out of the water the dive ends.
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

    /// <summary>Bubbles made since the emitter woke.</summary>
    public int Emitted => m_emitted;

    public float BubbleFrequency => m_bubbleFrequency;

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
        Bubble bubble = Instantiate(m_bubbleTemplate, at, Quaternion.Identity);
        // A bubble belongs to the stage that let it out, so a reset or the next stage takes it along.
        if (GameObject.Scene != null)
        {
            Runtime.Scenes.MoveGameObjectToScene(bubble.GameObject, GameObject.Scene);
        }
        float factor = GameRandom.Range(1f - m_bubbleSpawnSizeJitter, 1f + m_bubbleSpawnSizeJitter);
        bubble.SetSize(factor * m_bubbleSize);
        m_emitted++;
    }
}
