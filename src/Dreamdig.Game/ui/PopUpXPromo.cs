using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// What a press on the "more to play" card opens: the advertised game's artwork, title and description.
/// The desktop has no store to send the player to, so it only tells; nothing is opened and nothing is sent.
/// </summary>
public sealed class PopUpXPromo : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpXPromo";
    public const string NO_DESCRIPTION = "Another game from the makers of Dreamdig.";

    public Text? m_titleText;
    public Text? m_bodyText;
    public Image? m_image;

    public string TitleText => m_titleText != null ? m_titleText.text : "";

    public string BodyText => m_bodyText != null ? m_bodyText.text : "";

    public static PopUpXPromo Show(XPromoCreative creative)
    {
        PopUpXPromo popUp = ShowPopup<PopUpXPromo>(TEMPLATE_PATH);
        if (popUp.m_titleText != null)
        {
            popUp.m_titleText.text = creative.title;
        }
        if (popUp.m_bodyText != null)
        {
            popUp.m_bodyText.text = string.IsNullOrWhiteSpace(creative.description) ? NO_DESCRIPTION : creative.description;
        }
        if (popUp.m_image != null)
        {
            popUp.m_image.Sprite = Sprite.Load(creative.image);
        }
        return popUp;
    }

    public void OnOkPressed() => Close(true);
}
