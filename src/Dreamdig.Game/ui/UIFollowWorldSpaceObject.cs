/*
 * Projects a world target through the main camera and moves its own transform to that spot on the
 * canvas. Start falls back on the ScreenManager's canvas when none was set and places the element
 * once; LateUpdate repeats this while m_follow is true. With no target, canvas or main camera,
 * Place leaves the element where it was.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>Keeps one user-interface element over one world object, in the canvas's units, with an offset.</summary>
public sealed class UIFollowWorldSpaceObject : Component
{
    [SerializeField] internal Transform? m_followTarget = null;
    [SerializeField] internal Canvas? m_canvas = null;
    [SerializeField] internal bool m_follow = true;
    [SerializeField] internal Vector2 m_offset = Vector2.Zero;

    public void SetCanvas(Canvas canvas) => m_canvas = canvas;

    public void SetTarget(Transform target) => m_followTarget = target;

    protected override void Start()
    {
        if (m_canvas == null && ScreenManager.Exist)
        {
            m_canvas = ScreenManager.Instance.GetCanvas();
        }
        Place();
    }

    protected override void LateUpdate()
    {
        // Done after the frame's updates, so movement made there by the target or camera is
        // already included.
        if (m_follow)
        {
            Place();
        }
    }

    private void Place()
    {
        Camera? camera = Camera.Main;
        if (m_followTarget == null || m_canvas == null || camera == null)
        {
            return;
        }
        Vector3 screen = camera.WorldToScreenPoint(m_followTarget.Position);
        RectTransform? canvasRect = m_canvas.GetComponent<RectTransform>();
        Vector2 local = canvasRect != null ? canvasRect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y)) : new Vector2(screen.X, screen.Y);
        // Added after the conversion, so the offset is in canvas units: local (100, 50) with
        // offset (0, 20) gives (100, 70).
        Vector2 placed = local + m_offset;
        Transform.LocalPosition = new Vector3(placed, 0f);
    }
}
