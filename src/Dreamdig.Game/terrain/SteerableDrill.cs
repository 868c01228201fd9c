using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// A drill the player steers with a virtual control: the control's signal (a unit at most) times the speed
/// moves it through the stage, inside the authored area (in its parent's coordinates, the slab's for a
/// stage). Its drill bites now and then as every drill does, and surely each time the drill has been
/// steered a bite's step further, so a steered tunnel has no narrow waists.
/// </summary>
public sealed class SteerableDrill : Component, IVirtualControllable
{
    public HXControlBase? m_control;
    public Drill? m_drill;
    public float m_speed = 2.5f;
    /// <summary>How far the drill goes between the bites it is sure to take while steered.</summary>
    public float m_biteStep = 0.25f;
    public Vector2 m_minPosition = new(0.5f, 1f);
    public Vector2 m_maxPosition = new(9.5f, 13.5f);
    [NonSerialized] public Vector2 m_steer;
    [NonSerialized] public bool m_steering;
    [NonSerialized] private Vector2 m_lastBite;

    public void ControlStart() => m_steering = true;

    public void ControlChanged(Vector2 offset) => m_steer = offset.LengthSquared() > 1f ? Vector2.Normalize(offset) : offset;

    public void ControlStop()
    {
        m_steering = false;
        m_steer = Vector2.Zero;
    }

    protected override void Start()
    {
        m_lastBite = LocalPoint;
        if (m_control == null)
        {
            DebugLog.LogWarning($"SteerableDrill '{GameObject.Name}' has no control to steer it; it stays where it is");
            return;
        }
        if (m_drill == null)
        {
            DebugLog.LogWarning($"SteerableDrill '{GameObject.Name}' has no drill; it moves but cuts nothing");
        }
        m_control.RegisterControllable(this);
    }

    protected override void OnDestroy()
    {
        if (m_control)
        {
            m_control!.DeregisterControllable(this);
        }
    }

    protected override void Update()
    {
        // Steering counts only in play: not behind the start screen, not once the stage is won or lost.
        if (m_steer == Vector2.Zero || !GameManager.Exist || !GameManager.Instance.IsPlaying)
        {
            return;
        }
        Vector2 next = Vector2.Clamp(LocalPoint + m_steer * m_speed * Time.DeltaTime, m_minPosition, m_maxPosition);
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(next, local.Z);
        if (Vector2.Distance(next, m_lastBite) >= m_biteStep)
        {
            Bite();
            m_lastBite = next;
        }
    }

    private Vector2 LocalPoint => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    private void Bite()
    {
        DestructibleTerrain? terrain = GameManager.Instance.CurrentWorld?.DestructibleTerrain;
        if (m_drill != null && terrain != null && m_drill.TryCut(terrain, 0f))
        {
            m_drill.m_sandVFX?.StartAll();
        }
    }
}
