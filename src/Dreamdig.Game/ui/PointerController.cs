using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;

namespace HXUserInterface;

/// <summary>
/// Knows where the next goal of the stage is on the screen, for the goal pointer: the first registered
/// goal not yet reached, measured in pixels from the middle of the screen. Lives on the level controller.
/// </summary>
public sealed class PointerController : Component
{
    public Camera? m_camera;

    private Transform? m_currentTarget;

    public Transform? CurrentTarget => m_currentTarget;

    protected override void Awake() => Runtime.Services.Add(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    protected override void Update()
    {
        Goal? next = Runtime.Services.Find<GoalManager>()?.NextTargetGoal();
        m_currentTarget = next != null ? next.Transform : null;
    }

    public bool PointerIsActive() => m_currentTarget != null;

    /// <summary>The target's place on the screen in pixels from its middle; (+∞, +∞) with no target.</summary>
    public Vector2 PointerScreenSpacePosition()
    {
        Camera? camera = m_camera != null ? m_camera : Camera.Main;
        if (m_currentTarget == null || camera == null)
        {
            return new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        }
        Vector3 viewport = camera.WorldToViewportPoint(m_currentTarget.Position);
        return new Vector2((viewport.X - 0.5f) * Dreamdig.Engine.Screen.Width, (viewport.Y - 0.5f) * Dreamdig.Engine.Screen.Height);
    }
}
