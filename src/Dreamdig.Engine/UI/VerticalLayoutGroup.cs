using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom in sibling order, with spacing and padding. Each child
/// keeps its height unless the group controls it (then a text child takes its preferred height); its
/// width is kept, or stretched to the group's inner width. The stack is placed by the alignment.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private LayoutPadding m_padding = new();
    private float m_spacing;
    private TextAnchor m_childAlignment = TextAnchor.UPPER_LEFT;
    private bool m_childControlHeight;
    private bool m_childForceExpandWidth = true;

    [NonSerialized]
    private List<(RectTransform Rt, Vector2 Size)>? m_children;

    public LayoutPadding Padding
    {
        get => m_padding;
        set => m_padding = value ?? new LayoutPadding();
    }

    public float Spacing
    {
        get => m_spacing;
        set => m_spacing = value;
    }

    public TextAnchor ChildAlignment
    {
        get => m_childAlignment;
        set => m_childAlignment = value;
    }

    public bool ChildControlHeight
    {
        get => m_childControlHeight;
        set => m_childControlHeight = value;
    }

    public bool ChildForceExpandWidth
    {
        get => m_childForceExpandWidth;
        set => m_childForceExpandWidth = value;
    }

    /// <summary>Places the children now; the UI also does it every frame before drawing.</summary>
    public void Arrange()
    {
        RectTransform? own = GetComponent<RectTransform>();
        if (own == null)
        {
            return;
        }
        Rect rect = own.Rect;
        float innerWidth = rect.Width - m_padding.m_left - m_padding.m_right;
        List<(RectTransform Rt, Vector2 Size)> children = m_children ??= new();
        children.Clear();
        float total = 0f;
        // By index: the layout is arranged every frame, and walking Children would box its enumerator each time.
        List<Transform> kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform child = kids[i];
            RectTransform? rt = child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
            if (rt == null)
            {
                continue;
            }
            Vector2 size = rt.Size;
            if (m_childForceExpandWidth)
            {
                size.X = innerWidth;
            }
            if (m_childControlHeight && child.GameObject.GetComponent<Text>() is Text text)
            {
                size.Y = text.PreferredHeight;
            }
            children.Add((rt, size));
            total += size.Y;
        }
        if (children.Count == 0)
        {
            return;
        }
        total += m_spacing * (children.Count - 1);
        int column = (int)m_childAlignment % 3, row = (int)m_childAlignment / 3;
        float innerHeight = rect.Height - m_padding.m_top - m_padding.m_bottom;
        // Distances are measured down from the group's top edge.
        float y = m_padding.m_top + (innerHeight - total) * row * 0.5f;
        foreach ((RectTransform rt, Vector2 size) in children)
        {
            float x = m_padding.m_left + (innerWidth - size.X) * column * 0.5f;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(x + size.X * rt.Pivot.X, -(y + size.Y * (1f - rt.Pivot.Y)));
            y += size.Y + m_spacing;
        }
    }
}
