using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Lays a UI element out inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle; the element's size is the anchors' span plus <see cref="SizeDelta"/>, and its pivot sits
/// <see cref="AnchoredPosition"/> away from the anchor point. The result is written to the object's
/// local position (in the parent's units, from the parent's pivot), so rotation, scale and world
/// positions work as for any object; a local position written by code moves the anchored position to match.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100f, 100f);
    private Vector2 m_anchoredPosition;

    [NonSerialized]
    private Vector2 m_written;
    [NonSerialized]
    private bool m_hasWritten;
    [NonSerialized]
    private Vector2? m_drivenSize;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => Change(ref m_anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => Change(ref m_anchorMax, value);
    }

    /// <summary>The point the element turns and scales about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set => Change(ref m_pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => Change(ref m_sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return m_anchoredPosition;
        }
        set => Change(ref m_anchoredPosition, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Adopt();
            return m_anchoredPosition - m_sizeDelta * m_pivot;
        }
        set
        {
            Adopt();
            Vector2 max = m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
            m_sizeDelta = max - value;
            m_anchoredPosition = value + m_sizeDelta * m_pivot;
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Adopt();
            return m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        }
        set
        {
            Adopt();
            Vector2 min = m_anchoredPosition - m_sizeDelta * m_pivot;
            m_sizeDelta = value - min;
            m_anchoredPosition = min + m_sizeDelta * m_pivot;
            Apply();
        }
    }

    /// <summary>The element's rectangle in its own local space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-m_pivot * size, size);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (m_drivenSize is Vector2 driven)
            {
                return driven;
            }
            Vector2 parent = ParentRect().Size;
            return parent * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        }
    }

    /// <summary>The parent's rectangle in the parent's local space; an empty one when the parent is no UI element.</summary>
    public Rect ParentRect()
    {
        RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent == null ? default : parent.Rect;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parent = ParentRect().Size;
        Vector2 delta = m_sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parent.X * (m_anchorMax.X - m_anchorMin.X);
        }
        else
        {
            delta.Y = size - parent.Y * (m_anchorMax.Y - m_anchorMin.Y);
        }
        SizeDelta = delta;
    }

    /// <summary>Corners in world space (screen pixels for a screen canvas): lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners of <see cref="GetWorldCorners()"/>, written into <paramref name="corners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Apply();
        Rect r = Rect;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = FusedMath.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = FusedMath.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = FusedMath.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = FusedMath.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>A screen point (pixels, bottom-left origin) in this element's local space.</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screen)
    {
        Apply();
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenPointToLocalPoint(screen));

    /// <summary>Writes the laid-out position to the transform, first taking over any position code wrote there.</summary>
    public void Apply()
    {
        Adopt();
        if (m_drivenSize != null)
        {
            return;
        }
        Rect parent = ParentRect();
        Vector2 anchorPoint = parent.Min + parent.Size * (m_anchorMin + (m_anchorMax - m_anchorMin) * m_pivot);
        Vector2 desired = anchorPoint + m_anchoredPosition;
        Vector3 local = Transform.LocalPosition;
        if (local.X != desired.X || local.Y != desired.Y)
        {
            Transform.LocalPosition = new Vector3(desired, local.Z);
        }
        m_written = desired;
        m_hasWritten = true;
    }

    /// <summary>A root canvas sets its own size and place.</summary>
    internal void DriveSize(Vector2? size) => m_drivenSize = size;

    // Laid out as soon as it is built, so a move made while it is still switched off is taken over on waking
    // instead of being overwritten by the layout.
    internal override void OnBuilt() => Apply();

    protected internal override void Awake() => Apply();

    private void Change(ref Vector2 field, Vector2 value)
    {
        Adopt();
        field = value;
        Apply();
    }

    private void Adopt()
    {
        if (!m_hasWritten || m_drivenSize != null)
        {
            return;
        }
        Vector3 local = Transform.LocalPosition;
        if (local.X != m_written.X || local.Y != m_written.Y)
        {
            m_anchoredPosition += new Vector2(local.X, local.Y) - m_written;
            m_written = new Vector2(local.X, local.Y);
        }
    }
}
