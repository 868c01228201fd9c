namespace Dreamdig.Engine.UI;

/// <summary>
/// A control that runs its click actions when pressed and released on it while interactable. Actions
/// are bound in content (<c>m_onClick</c>: {"m_calls": [...]}) or in code with <c>OnClick.AddListener</c>.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private AuthoredEvent m_onClick = new();

    public AuthoredEvent OnClick
    {
        get => m_onClick;
        set => m_onClick = value ?? new AuthoredEvent();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, as a press and release would.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            m_onClick.Invoke();
        }
    }

    protected internal override void Awake() => m_onClick.Check(this, "m_onClick");
}
