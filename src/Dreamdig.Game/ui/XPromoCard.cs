using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXUserInterface;

/// <summary>
/// The "more to play" card: shows the title and artwork of the cross-promotion ad chosen for this screen,
/// or hides itself when no campaign is due. Showing it moves that ad's rotation on; pressing it opens the
/// game's details.
/// </summary>
public sealed class XPromoCard : Component
{
    public const string LOCATION = "level_complete";

    [SerializeField] private Text? m_titleText = null;
    [SerializeField] private Image? m_image = null;
    private XPromoAd? m_shownAd;

    /// <summary>The ad this card shows, or null when it is hidden.</summary>
    public XPromoAd? ShownAd => m_shownAd;

    protected override void Start()
    {
        XPromoManager? manager = Bootstrap.Instance?.XPromoManager;
        XPromoAd? ad = manager?.ChooseAd();
        if (manager == null || ad == null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (m_titleText != null)
        {
            m_titleText.text = ad.Creative.title;
        }
        if (m_image != null)
        {
            m_image.Sprite = Sprite.Load(ad.Creative.image);
        }
        m_shownAd = ad;
        manager.AdShown(ad, LOCATION);
    }

    /// <summary>A press on the card tells more about the game in a pop-up; it never leaves the game.</summary>
    public void OnCardPressed()
    {
        if (m_shownAd != null && PopUpBase.OpenPopUpCount == 0)
        {
            PopUpXPromo.Show(m_shownAd.Creative);
        }
    }
}
