/*
 * Lends two images to the scene's joystick and matches this widget's size to the stick. OnEnable
 * finds the canvases and the joystick and registers the images, Update resizes the widget, and
 * OnDisable takes the images back.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>
/// The on-screen look of the joystick: while enabled it lends its base and knob images to the joystick
/// of the loaded scenes, which shows them where the finger presses, and keeps itself the stick's size.
/// </summary>
public sealed class JoystickWidget : Component
{
    public Graphic? m_background;
    public Graphic? m_handle;
    [NonSerialized] public Canvas? m_canvas;
    [NonSerialized] public HXVirtualJoystick? m_virtualJoystick;
    [NonSerialized] public RectTransform? m_rectTransform;
    [NonSerialized] public RectTransform? m_parentCanvasTransform;

    protected override void OnEnable()
    {
        // The search starts at the parent, so a canvas on this object is not used as the width it
        // is sized from.
        Canvas? parentCanvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        m_parentCanvasTransform = parentCanvas?.RectTransform;
        m_rectTransform = GetComponent<RectTransform>();
        m_canvas = RootCanvas();
        m_virtualJoystick = FindObjectOfType<HXVirtualJoystick>();
        if (m_virtualJoystick == null)
        {
            DebugLog.LogWarning($"JoystickWidget on '{GameObject.Name}' found no joystick to show");
            return;
        }
        m_virtualJoystick.RegisterUIVisuals(m_background, m_handle, m_canvas);
    }

    protected override void OnDisable()
    {
        if (m_virtualJoystick)
        {
            m_virtualJoystick!.RegisterUIVisuals(null, null, null);
        }
    }

    protected override void Update()
    {
        if (m_rectTransform == null || m_parentCanvasTransform == null || !m_virtualJoystick)
        {
            return;
        }
        // On a parent canvas 1920 wide, a joystickSize of 0.2 gives 384, set on both axes to keep
        // the widget square.
        float size = m_virtualJoystick!.Settings.joystickSize * m_parentCanvasTransform.Size.X;
        m_rectTransform.SetSizeWithCurrentAnchors(0, size);
        m_rectTransform.SetSizeWithCurrentAnchors(1, size);
    }

    /// <summary>
    /// Climbs to the top without stopping at the first match, so the outermost canvas wins over
    /// nested ones; null when there is none.
    /// </summary>
    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is Canvas c)
            {
                root = c;
            }
        }
        return root;
    }
}
