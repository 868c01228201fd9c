using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// The root of a screen overlay, drawn over the 3D view in screen pixels. A canvas at the root of
/// the hierarchy places itself over the whole screen: its rectangle is the screen divided by the
/// scale of its <see cref="CanvasScaler"/>, with (0, 0) at the screen centre. Canvases draw in order
/// of <see cref="SortingOrder"/> (higher on top), and inside one the children draw in sibling order.
/// A canvas under another canvas is an ordinary element of it.
/// </summary>
public sealed class Canvas : Component
{
    private int m_sortingOrder;

    [NonSerialized]
    private float m_scale = 1f;
    [NonSerialized]
    private Vector2 m_screen;
    [NonSerialized]
    internal int m_registration;

    public int SortingOrder
    {
        get => m_sortingOrder;
        set => m_sortingOrder = value;
    }

    /// <summary>No canvas above it: this one places itself over the screen.</summary>
    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Place();
            return m_scale;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size => RectTransform.Size;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A screen point (pixels, bottom-left origin) in canvas units from the canvas centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => RectTransform.ScreenPointToLocalPoint(screen);

    /// <summary>A point in canvas units from the canvas centre on the screen (pixels, bottom-left origin).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvas)
    {
        Place();
        Vector3 world = Transform.TransformPoint(new Vector3(canvas, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Fits a root canvas to the current screen.</summary>
    internal void Place()
    {
        RectTransform rt = RectTransform;
        if (!IsRootCanvas)
        {
            rt.DriveSize(null);
            return;
        }
        ScreenState screen = EngineRuntime.Current.Screen;
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ScaleFor(screen.Width, screen.Height) : 1f;
        var size = new Vector2(screen.Width, screen.Height);
        if (scale == m_scale && size == m_screen && Transform.Position == new Vector3(size * 0.5f, 0f))
        {
            return;
        }
        m_scale = scale;
        m_screen = size;
        rt.DriveSize(size / scale);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Transform.Position = new Vector3(size * 0.5f, 0f);
        Transform.Rotation = Quaternion.Identity;
        Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, 1f / parentScale.Z);
    }

    protected internal override void Awake()
    {
        m_scale = 0f;
        Place();
    }

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);
}
