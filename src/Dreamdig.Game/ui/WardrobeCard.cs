/*
 * Presents one CharacterCosmetic and passes presses on it to the Wardrobe. Show binds the item and
 * attaches the press handler; until then OnPressed and Refresh do nothing. Refresh works out text,
 * colours and pressability afresh from the wardrobe and the bank, so the owning pop-up can call it
 * after any change without saying what changed.
 */
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// One item in the wardrobe: its picture and name, and what a press does: its price in coins, the level
/// that hands it out, WEAR when owned, WORN when on. An item the balance cannot cover shows dimmed.
/// </summary>
public sealed class WardrobeCard : Component
{
    public const string WEAR_TEXT = "WEAR";
    public const string WORN_TEXT = "WORN";
    public const string LEVEL_FORMAT = "LEVEL {0}";

    public Image? m_icon;
    public Text? m_name;
    public Text? m_status;
    public GameObject? m_coin;
    public Image? m_background;
    public Button? m_button;
    public Color m_wornColor = new(1f, 0.89f, 0.6f);
    public Color m_ownedColor = new(0.93f, 0.95f, 0.98f);
    public Color m_lockedColor = new(0.79f, 0.82f, 0.89f);

    [NonSerialized] private CharacterCosmetic? m_item;
    [NonSerialized] private Wardrobe? m_wardrobe;

    public CharacterCosmetic? Item => m_item;

    public string StatusText => m_status != null ? m_status.text : "";

    public bool IsPressable => m_button != null && m_button.Interactable;

    public void Show(Wardrobe wardrobe, CharacterCosmetic item)
    {
        m_wardrobe = wardrobe;
        m_item = item;
        if (m_icon != null)
        {
            m_icon.Sprite = item.displayImage;
        }
        if (m_name != null)
        {
            m_name.text = item.m_displayName;
        }
        // PopUpWardrobe calls Show once per cloned card, so the handler is attached once.
        m_button?.OnClick.AddListener(OnPressed);
        Refresh();
    }

    public void OnPressed()
    {
        if (m_wardrobe == null || m_item == null)
        {
            return;
        }
        // The wardrobe decides whether the press buys or wears; any result other than these two
        // plays no sound here.
        WardrobeChoice choice = m_wardrobe.Choose(m_item);
        if (choice is WardrobeChoice.BOUGHT)
        {
            GameAudio.PlayOneShot(sounds => sounds.UpgradeButton);
        }
        else if (choice is WardrobeChoice.WORN)
        {
            GameAudio.PlayOneShot(sounds => sounds.ButtonPositive);
        }
        Refresh();
    }

    public void Refresh()
    {
        if (m_wardrobe == null || m_item == null)
        {
            return;
        }
        bool owned = m_wardrobe.IsOwned(m_item);
        bool worn = owned && m_wardrobe.IsWorn(m_item);
        bool forSale = !owned && !m_item.IsProgressReward;
        // Owned items count as affordable whatever the balance, while an unowned progress reward
        // never does, so coins cannot make it pressable.
        bool affordable = owned || (forSale && BaseBank.Instance.CanAfford(m_item.m_cost));
        // The order matters: a worn item is also owned, so WORN has to be tested before WEAR.
        string status = worn ? WORN_TEXT
            : owned ? WEAR_TEXT
            : m_item.IsProgressReward ? string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, m_item.m_unlockLevel)
            : CoinWidget.FormatAmount(m_item.m_cost);
        if (m_status != null)
        {
            m_status.text = status;
        }
        m_coin?.SetActive(forSale);
        if (m_background != null)
        {
            // For an unowned item costing 500 with 300 in the bank, affordable is false: the price
            // and coin show, the background takes the locked colour, the icon drops to 0.55 alpha
            // and the button is off. With 500 or more it looks like an owned card but keeps its
            // price.
            m_background.Color = worn ? m_wornColor : affordable ? m_ownedColor : m_lockedColor;
        }
        if (m_icon != null)
        {
            m_icon.Color = affordable || worn ? Color.White : new Color(1f, 1f, 1f, 0.55f);
        }
        if (m_button != null)
        {
            // A worn item cannot be pressed, so this card offers no way to take it off.
            m_button.Interactable = affordable && !worn;
        }
    }
}
