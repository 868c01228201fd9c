using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Util;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// The goal pointer on the game screen: a badge kept inside its parent's rectangle on the way to the next
/// goal, with an arrow turned towards it. It shows while the goal is off the screen (or always, when
/// <c>m_onlyOffScreen</c> is off) and hides when there is no goal left to reach.
/// </summary>
public sealed class PointerUI : Component
{
    /// <summary>How far past the screen's edge, as a share of its shorter side, a goal still counts as in view.</summary>
    public const float ON_SCREEN_MARGIN = 0.15f;

    public RectTransform? m_pointerImage;
    public RectTransform? m_arrowNode;
    public Vector2 m_pointerOffset;
    public bool m_onlyOffScreen = true;

    private const float POP_IN_SECONDS = 0.3f;

    private Vector2 m_pointerPos;
    private Routine? m_popIn;

    public Vector2 PointerPosition => m_pointerPos;

    public bool IsShown => m_pointerImage != null && m_pointerImage.GameObject.ActiveSelf;

    protected override void LateUpdate()
    {
        if (m_pointerImage == null)
        {
            return;
        }
        PointerController? controller = Runtime.Services.Find<PointerController>();
        if (controller == null || !controller.PointerIsActive())
        {
            m_pointerImage.GameObject.SetActive(false);
            return;
        }
        Canvas? canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        Vector2 pixels = controller.PointerScreenSpacePosition();
        // A goal's position is its foot: one just past the edge still shows most of itself.
        float margin = ON_SCREEN_MARGIN * MathF.Min(Dreamdig.Engine.Screen.Width, Dreamdig.Engine.Screen.Height);
        bool onScreen = MathF.Abs(pixels.X) <= Dreamdig.Engine.Screen.Width * 0.5f + margin
            && MathF.Abs(pixels.Y) <= Dreamdig.Engine.Screen.Height * 0.5f + margin;
        bool show = !(onScreen && m_onlyOffScreen);
        if (show && !m_pointerImage.GameObject.ActiveSelf)
        {
            // The badge pops in rather than blinking on.
            CoroutineHelper.Stop(m_popIn);
            m_pointerImage.GameObject.SetActive(true);
            m_popIn = m_pointerImage.Transform.AutoScaleTo(new Vector3(0.5f), Vector3.One, POP_IN_SECONDS, HXEase.Type.OUT_BACK);
        }
        m_pointerImage.GameObject.SetActive(show);
        Vector2 target = pixels / scale;
        Rect parent = m_pointerImage.ParentRect();
        m_pointerPos = target + m_pointerOffset;
        m_pointerPos = Vector2.Min(m_pointerPos, new Vector2(parent.XMax, parent.YMax));
        m_pointerPos = Vector2.Max(m_pointerPos, new Vector2(parent.XMin, parent.YMin));
        m_pointerImage.AnchoredPosition = m_pointerPos;
        if (m_arrowNode != null)
        {
            float angle = MathF.Atan2(target.X - m_pointerPos.X, -(target.Y - m_pointerPos.Y)) * Mathf.RAD_TO_DEG;
            Vector3 euler = m_arrowNode.Transform.LocalEulerAngles;
            m_arrowNode.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, angle);
        }
    }
}
