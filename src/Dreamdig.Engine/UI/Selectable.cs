namespace Dreamdig.Engine.UI;

/// <summary>
/// A control the player presses. It tints its target graphic by state (pressed while a pointer is held
/// on it, dimmed when not interactable) and becomes the event system's selected object when pressed.
/// It is interactable only when its own flag and every canvas group above it allow it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool m_interactable = true;
    private Graphic? m_targetGraphic;
    private bool m_tintGraphic = true;
    private ColorBlock m_colors = new();

    [NonSerialized]
    private int m_pointersDown;

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic ? m_targetGraphic : null;
        set => m_targetGraphic = value;
    }

    /// <summary>Tint the target graphic by state; off for controls that show state by animation.</summary>
    public bool TintGraphic
    {
        get => m_tintGraphic;
        set => m_tintGraphic = value;
    }

    public ColorBlock Colors
    {
        get => m_colors;
        set => m_colors = value ?? new ColorBlock();
    }

    public bool IsPressed => m_pointersDown > 0 && IsInteractable();

    public SelectionState State
        => !IsInteractable() ? SelectionState.DISABLED
            : m_pointersDown > 0 ? SelectionState.PRESSED
            : UiSystem.Current.SelectedObject == GameObject ? SelectionState.SELECTED
            : SelectionState.NORMAL;

    /// <summary>Its flag is on, it is live, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!m_interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        m_pointersDown++;
        if (IsInteractable())
        {
            UiSystem.Current.SelectedObject = GameObject;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => m_pointersDown = Math.Max(0, m_pointersDown - 1);

    /// <summary>Brings the target graphic's tint in line with the state; the UI does this every frame.</summary>
    internal void RefreshTint()
    {
        if (!m_tintGraphic)
        {
            return;
        }
        Graphic? graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (graphic == null)
        {
            return;
        }
        Color tint = State switch
        {
            SelectionState.DISABLED => m_colors.m_disabledColor,
            SelectionState.PRESSED => m_colors.m_pressedColor,
            SelectionState.SELECTED => m_colors.m_selectedColor,
            _ => m_colors.m_normalColor,
        };
        graphic.Tint = tint * m_colors.m_colorMultiplier;
    }

    protected internal override void OnDisable() => m_pointersDown = 0;
}
