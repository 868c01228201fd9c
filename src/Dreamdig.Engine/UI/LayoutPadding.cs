namespace Dreamdig.Engine.UI;

/// <summary>Space kept clear inside a layout's rectangle, in canvas units: {"m_left", "m_right", "m_top", "m_bottom"}.</summary>
[Serializable]
public sealed class LayoutPadding
{
    public float m_left;
    public float m_right;
    public float m_top;
    public float m_bottom;

    public LayoutPadding()
    {
    }

    public LayoutPadding(float left, float right, float top, float bottom)
    {
        m_left = left;
        m_right = right;
        m_top = top;
        m_bottom = bottom;
    }

    public float Left => m_left;

    public float Right => m_right;

    public float Top => m_top;

    public float Bottom => m_bottom;
}
