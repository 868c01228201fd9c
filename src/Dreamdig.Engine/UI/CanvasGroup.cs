namespace Dreamdig.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of the UI: its opacity multiplies every graphic below it (and any
/// group above, unless it ignores parent groups); switched off it stops presses reaching the branch
/// or its controls reacting to them.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;
    private bool m_interactable = true;
    private bool m_blocksRaycasts = true;
    private bool m_ignoreParentGroups;

    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Mathf.Clamp01(value);
    }

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => m_blocksRaycasts;
        set => m_blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => m_ignoreParentGroups;
        set => m_ignoreParentGroups = value;
    }
}
