using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// A prop that rolls through the tunnels. Each ball takes a random size and colour when it is made; once
/// it has moved well away from where it was made it counts as released, and may then shrink away after
/// a few seconds. Balls belong to one attempt at a stage and go when it resets.
/// </summary>
public sealed class Ball : Item
{
    public enum State
    {
        WAITING_TO_MOVE = 0,
        MOVING = 1,
    }

    public const float FADE_AWAY_DURATION = 1.0f;

    [SerializeField] internal float m_minScale = 1f;
    [SerializeField] internal float m_maxScale = 1f;
    [SerializeField] internal Color[] m_colours = Array.Empty<Color>();
    [SerializeField] internal bool m_fadeAwayAfterRelease = false;
    [SerializeField] internal float m_fadeAwayLifeTimeMin = 3f;
    [SerializeField] internal float m_fadeAwayLifeTimeMax = 6f;
    [SerializeField] internal float m_releaseMoveThreshold = 3f;
    [SerializeField] internal MeshRenderer? m_meshRenderer = null;
    /// <summary>False for a ball heavier than water (a stone ball): it sinks wherever water holds others up.</summary>
    [SerializeField] internal bool m_floatsInWater = true;
    private Vector3 m_spawnPos;
    private Material? m_material;
    private State m_state = State.WAITING_TO_MOVE;
    private float m_lifeTimer;
    private float m_scale;

    public State CurrentState => m_state;

    public float Scale => m_scale;

    public float LifeTimer => m_lifeTimer;

    /// <summary>The ball's own material, coloured for it alone; null without a renderer.</summary>
    public Material? BallMaterial => m_material;

    protected override void Awake()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        m_spawnPos = Transform.Position;
        m_scale = GameRandom.Range(m_minScale, m_maxScale);
        Transform.LocalScale = new Vector3(m_scale);
        if (m_meshRenderer != null)
        {
            m_material = m_meshRenderer.Material;
            m_material.Color = m_colours.Length > 0 ? m_colours[GameRandom.Range(0, m_colours.Length)] : new Color(0f, 0f, 0f, 0f);
        }
    }

    /// <summary>A ball floats in water as a character's bodies do, so a flooded stage holds it up until drained.</summary>
    protected override void Start()
    {
        SceneRegistry<Ball>.Of(this).Add(this);
        Rigidbody? body = GetComponent<Rigidbody>();
        if (m_floatsInWater && body != null && GetComponent<FloatIfUnderWater>() == null)
        {
            GameObject.AddComponent<FloatIfUnderWater>().SetRigidbody(body);
        }
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    /// <summary>Counts the ball as released now, wherever it is.</summary>
    public void StartedMoving()
    {
        if (m_state == State.MOVING)
        {
            return;
        }
        m_state = State.MOVING;
        if (m_fadeAwayAfterRelease)
        {
            m_lifeTimer = GameRandom.Range(m_fadeAwayLifeTimeMin, m_fadeAwayLifeTimeMax);
        }
    }

    protected override void Update()
    {
        if (m_state == State.WAITING_TO_MOVE)
        {
            if (Vector3.Distance(m_spawnPos, Transform.Position) > m_releaseMoveThreshold)
            {
                StartedMoving();
            }
            return;
        }
        if (!m_fadeAwayAfterRelease)
        {
            return;
        }
        m_lifeTimer -= Time.DeltaTime;
        if (m_lifeTimer <= 0f)
        {
            Destroy(GameObject);
        }
        else if (m_lifeTimer < FADE_AWAY_DURATION)
        {
            Transform.LocalScale = new Vector3(m_scale * m_lifeTimer);
        }
    }

    private void GameplayEvents_ResetLevel() => Destroy(GameObject);
}
