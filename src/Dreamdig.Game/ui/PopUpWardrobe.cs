/*
 * Builds the wardrobe panel's cards when the pop-up starts and keeps them current while it is
 * open. Start finds the Wardrobe service, clones the card template once per item into the shelf
 * with the matching inventory id, then subscribes to the bank and inventory events. Those events
 * refresh every card, not just the one concerned, since a purchase changes what the balance covers
 * for the others. OnDestroy removes the subscriptions.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The wardrobe over the start screen: a shelf of cards per kind of item (hats, shirts), the balance, and
/// close. What is chosen is worn at once by the stage's character behind the panel.
/// </summary>
public sealed class PopUpWardrobe : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpWardrobe";

    /// <summary>Where the cards of one inventory go, side by side from the left.</summary>
    [Serializable]
    public sealed class Shelf
    {
        public string m_inventoryId = "";
        public RectTransform? m_row;
    }

    public Shelf[] m_shelves = [];
    public GameObject? m_cardTemplate;
    public float m_cardStep = 94f;

    [NonSerialized] private readonly List<WardrobeCard> m_cards = [];

    public IReadOnlyList<WardrobeCard> Cards => m_cards;

    /// <summary>
    /// Null until Start has built the cards, and afterwards when no shelf took an item with this
    /// id.
    /// </summary>
    public WardrobeCard? CardFor(string clientID) => m_cards.Find(c => c.Item?.clientID == clientID);

    public static PopUpWardrobe Open() => ShowPopup<PopUpWardrobe>(TEMPLATE_PATH);

    protected override void Start()
    {
        Wardrobe? wardrobe = Runtime.Services.Find<Wardrobe>();
        // Without the service or the template the panel stays empty and subscribes to nothing;
        // OnDestroy's removals then have no effect.
        if (wardrobe == null || m_cardTemplate == null)
        {
            return;
        }
        foreach (Shelf shelf in m_shelves)
        {
            if (shelf.m_row == null)
            {
                continue;
            }
            CharacterCosmetic[] items = wardrobe.Items.Where(i => i.m_inventoryId == shelf.m_inventoryId).ToArray();
            // Centres the row on zero: three cards at a step of 94 start at -94 and land on -94, 0
            // and 94, while a single card lands on 0.
            float left = -(items.Length - 1) * m_cardStep * 0.5f;
            for (int i = 0; i < items.Length; i++)
            {
                GameObject copy = Instantiate(m_cardTemplate, shelf.m_row.Transform);
                // A copy takes over the template's active state, so cards cloned from an inactive
                // template would stay invisible without this.
                copy.SetActive(true);
                copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + (i * m_cardStep), 0f);
                WardrobeCard card = copy.GetComponent<WardrobeCard>()!;
                card.Show(wardrobe, items[i]);
                m_cards.Add(card);
            }
        }
        BaseBank.MoneyValueChanged += OnMoneyValueChanged;
        ItemInventory.ItemEquipped += OnWardrobeChanged;
        ItemInventory.ItemUnEquipped += OnWardrobeChanged;
        ItemInventory.ItemUnlocked += OnWardrobeChanged;
    }

    protected override void OnDestroy()
    {
        // These events belong to the types, not to this pop-up, and would go on calling it after
        // its destruction.
        BaseBank.MoneyValueChanged -= OnMoneyValueChanged;
        ItemInventory.ItemEquipped -= OnWardrobeChanged;
        ItemInventory.ItemUnEquipped -= OnWardrobeChanged;
        ItemInventory.ItemUnlocked -= OnWardrobeChanged;
        base.OnDestroy();
    }

    public void OnClosePressed() => Close(true);

    private void RefreshCards()
    {
        foreach (WardrobeCard card in m_cards)
        {
            card.Refresh();
        }
    }

    private void OnMoneyValueChanged(long totalAmount, string currencyID, long diffAmount) => RefreshCards();

    private void OnWardrobeChanged(string clientID, string inventoryID) => RefreshCards();
}
