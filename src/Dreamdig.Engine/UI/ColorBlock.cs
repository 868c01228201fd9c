namespace Dreamdig.Engine.UI;

/// <summary>The tints a control gives its graphic in each state, times a multiplier.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color m_normalColor = Color.White;
    public Color m_pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color m_selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color m_disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float m_colorMultiplier = 1f;

    public Color NormalColor => m_normalColor;

    public Color PressedColor => m_pressedColor;

    public Color SelectedColor => m_selectedColor;

    public Color DisabledColor => m_disabledColor;

    public float ColorMultiplier => m_colorMultiplier;
}
