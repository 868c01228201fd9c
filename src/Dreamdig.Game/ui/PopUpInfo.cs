using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXUserInterface;

/// <summary>The service layer's information pop-up: a title, a message (the authored one unless the caller gives another) and an OK button.</summary>
public sealed class PopUpInfo : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpInfo";

    public Text? m_bodyText;

    public string BodyText => m_bodyText != null ? m_bodyText.text : "";

    public static PopUpInfo Show(Action? closedCallback, string? overrideBodyText)
    {
        PopUpInfo popUp = ShowPopup<PopUpInfo>(TEMPLATE_PATH, closedCallback);
        if (!string.IsNullOrEmpty(overrideBodyText) && popUp.m_bodyText != null)
        {
            popUp.m_bodyText.text = overrideBodyText;
        }
        return popUp;
    }

    public void OnOkPressed() => Close(true);
}
