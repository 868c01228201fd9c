/*
 * Keeps one upgrade's button in step with the bank and the upgrade manager. Refresh is the centre:
 * the first frame, a later enable, a change of money and the end of a press lead to it, and it
 * reads the manager again and caches the cost that purchase, hint and shake then compare with the
 * balance. A press buys at once and leaves the animation to a coroutine, which ends in another
 * Refresh. The upgrade type is the key to both the manager's data and the stored counters, so it
 * must match the name the upgrade was registered under.
 */
using System.Collections;
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// Buys the next level of one registered upgrade with coins: shows its name, level, value and cost, is
/// pressable exactly when the bank covers the cost and the upgrade is not maxed, and says which in its
/// animator state. A purchase the balance cannot cover changes nothing.
/// </summary>
public sealed class UpgradeButton : Component
{
    public enum CostType
    {
        MONEY = 0,
    }

    public const string ANIM_DEFAULT = "UpgradeButton-Default";
    public const string ANIM_DISABLED = "UpgradeButton-Disabled";
    public const string ANIM_MAXED = "UpgradeButton-Maxed";
    public const string ANIM_SHAKE = "UpgradeButton-Shake";
    public const string ANIM_PRESSED = "UpgradeButton-Pressed";
    public const string ANIM_RV = "UpgradeButton-RV";
    public const float VFX_PRESS_SPAWN_TIME = 1.0f;
    public const string MAXED_COST_TEXT = "MAX";

    public string m_upgradeType = "";
    public Text? m_costText;
    public Text? m_nameText;
    public Text? m_levelText;
    public Text? m_valueText;
    public string m_levelFormat = "Level {0}";
    public GameObject? m_FTUEUpgradeArrow;
    public GameObject? m_uiBlocker;
    public GameObject? m_onPressVFX;
    public string m_currencyDescription = "upgrade";
    public string? m_currencyID;
    public CostType m_costType = CostType.MONEY;

    [NonSerialized] private bool m_isLocalised;
    /// <summary>
    /// Written by Refresh alone and 0 until its first full pass. A purchase charges this cached
    /// figure, so a level change must be followed by a Refresh before the next press.
    /// </summary>
    [NonSerialized] private long m_upgradeCost;
    [NonSerialized] private Animator? m_animator;
    [NonSerialized] private Button? m_button;
    /// <summary>
    /// Holds OnEnable back until Start has done the first Refresh; later enables then refresh by
    /// themselves.
    /// </summary>
    [NonSerialized] private bool m_started;
    [NonSerialized] private int m_index;
    [NonSerialized] private string m_state = "";

    public long CachedCost => m_upgradeCost;

    public bool IsInteractable => m_button != null && m_button.Interactable;

    /// <summary>The animator state last asked for; the look of the button.</summary>
    public string State => m_state;

    public int Index => m_index;

    protected override void Awake()
    {
        BaseBank.MoneyValueChanged += OnMoneyValueChanged;
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        m_animator = GetComponent<Animator>();
        // Inactive children are searched too, so a button that starts hidden is still found.
        m_button = GetComponentInChildren<Button>(includeInactive: true);
        m_isLocalised = UpgradeManager.Instance.IsLocalised();
    }

    protected override void OnDestroy()
    {
        // The event is static and would go on calling a destroyed button if this were left out.
        BaseBank.MoneyValueChanged -= OnMoneyValueChanged;
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
    }

    protected override void Start()
    {
        UpgradeManager manager = UpgradeManager.Instance;
        if (m_nameText != null)
        {
            m_nameText.text = manager.GetName(m_upgradeType);
        }
        if (BaseBank.Instance.CanAfford(m_upgradeCost))
        {
            Halvix.IncrementAndSetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COUNT, 0, m_upgradeType);
        }
        int order = manager.GetOrder(m_upgradeType);
        // A negative order leaves the button where the layout put it.
        if (order >= 0)
        {
            Transform.SetSiblingIndex(order);
        }
        Refresh();
        m_started = true;
    }

    protected override void OnEnable()
    {
        if (m_started)
        {
            Refresh();
        }
    }

    /// <summary>Buys a level when the bank covers it; then plays the press and refreshes when that ends.</summary>
    public void OnPressed()
    {
        CoinPurchase();
        // Runs whether or not the purchase went through, so a refused press is animated too.
        StartCoroutine(PressAnimation());
    }

    /// <summary>
    /// The index must be stored before the coroutine starts, because Shake reads it for its first
    /// wait.
    /// </summary>
    public void SetWaveAnimParams(int index, float waveButtonDelay, float waveDelay)
    {
        m_index = index;
        StartCoroutine(Shake(waveButtonDelay, waveDelay));
    }

    /// <summary>
    /// Does nothing for an unregistered upgrade, leaving texts and state as they were. The cost is
    /// cached before the hint and the affordability test, which both depend on it.
    /// </summary>
    public void Refresh()
    {
        UpgradeManager manager = UpgradeManager.Instance;
        if (!manager.IsRegistered(m_upgradeType))
        {
            return;
        }
        bool maxed = manager.IsAtLevelCap(m_upgradeType);
        m_upgradeCost = manager.GetCost(m_upgradeType);
        if (m_costText != null)
        {
            m_costText.text = maxed ? MAXED_COST_TEXT : manager.GetCostFormatted(m_upgradeType);
        }
        if (m_valueText != null)
        {
            m_valueText.text = manager.GetValueFormatted(m_upgradeType);
        }
        if (m_levelText != null)
        {
            // Levels count from 0 but are shown from 1: a stored level of 0 reads "Level 1".
            int shown = manager.GetLevel(m_upgradeType) + 1;
            m_levelText.text = m_isLocalised
                ? Halvix.GetLocalisedText(m_levelFormat, shown)
                : string.Format(CultureInfo.InvariantCulture, m_levelFormat, shown);
        }
        if (m_FTUEUpgradeArrow != null)
        {
            ApplyHint(HintIsOn(manager, maxed));
        }
        // The cap is tested before the balance, so a maxed upgrade stays unpressable however many
        // coins there are.
        if (maxed)
        {
            SetInteractable(false);
            Play(ANIM_MAXED);
        }
        else if (m_costType == CostType.MONEY)
        {
            // An exact balance is enough: 100 coins cover a cost of 100, 99 do not.
            bool affordable = BaseBank.Instance.Money(m_currencyID) >= m_upgradeCost;
            SetInteractable(affordable);
            Play(affordable ? ANIM_DEFAULT : ANIM_DISABLED);
        }
    }

    private void CoinPurchase()
    {
        UpgradeManager manager = UpgradeManager.Instance;
        // Purchase tests and charges in one call; with a short balance LocalBank returns false and
        // stores nothing.
        if (!BaseBank.Instance.Purchase(m_upgradeCost, m_currencyDescription, m_currencyID) || manager.IsAtLevelCap(m_upgradeType))
        {
            SetInteractable(false);
            return;
        }
        GameAudio.PlayOneShot(sounds => sounds.UpgradeButton);
        Halvix.SetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COUNT, 0, m_upgradeType);
        if (m_onPressVFX != null)
        {
            GameObject vfx = Instantiate(m_onPressVFX, Transform);
            vfx.SetActive(true);
            Destroy(vfx, VFX_PRESS_SPAWN_TIME);
        }
        manager.Upgrade(m_upgradeType, false, m_currencyID, 1f);
        Halvix.SetInt(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, 0, m_upgradeType);
        if (!Halvix.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_upgradeType))
        {
            Halvix.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, true, m_upgradeType);
        }
        // The money change announced by the purchase came before Upgrade raised the level, so this
        // pass is the one that shows the new level, value and next cost. It also follows the
        // counter reset and the purchased flag, which the hint reads.
        Refresh();
        if (manager.IsAtLevelCap(m_upgradeType))
        {
            SetInteractable(false);
            Play(ANIM_MAXED);
        }
        else
        {
            Play(BaseBank.Instance.Money() < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT);
        }
    }

    /// <summary>
    /// An affordable upgrade that was never bought hints at once. After a first purchase the afford
    /// count must reach the threshold: with 3, counts 0 to 2 give no hint and 3 does. A threshold
    /// of -1 turns these later hints off.
    /// </summary>
    private bool HintIsOn(UpgradeManager manager, bool maxed)
    {
        if (maxed || BaseBank.Instance.Money() < m_upgradeCost)
        {
            return false;
        }
        if (!Halvix.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_upgradeType))
        {
            return true;
        }
        int threshold = manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_upgradeType);
        return threshold != -1 && Halvix.GetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COUNT, 0, m_upgradeType) >= threshold;
    }

    private void ApplyHint(bool on)
    {
        UpgradeManager manager = UpgradeManager.Instance;
        // Reported before AreAllHintsActive is asked below, so that answer can take this button's
        // new hint into account.
        manager.SetUpgradeHintActive(m_upgradeType, on);
        m_FTUEUpgradeArrow?.SetActive(on);
        if (m_uiBlocker != null && manager.GetForceUpdateOnHint(m_upgradeType))
        {
            m_uiBlocker.SetActive(manager.AreAllHintsActive());
        }
    }

    /// <summary>
    /// The purchase has already set a resting state; a frame later the pressed state replaces it,
    /// and the closing Refresh restores the one that fits the balance and level. Without a pressed
    /// state in the animator the wait is skipped.
    /// </summary>
    private IEnumerator PressAnimation()
    {
        yield return null;
        Play(ANIM_PRESSED);
        if (m_animator != null && m_animator.HasState(ANIM_PRESSED))
        {
            Animator animator = m_animator;
            yield return new WaitUntil(() => animator == null || animator.IsStateFinished(ANIM_PRESSED));
        }
        Refresh();
    }

    private IEnumerator Shake(float waveButtonDelay, float waveDelay)
    {
        // Staggers the buttons into a wave: with a button delay of 0.1, index 0 starts at once and
        // index 3 after 0.3 seconds.
        yield return new WaitForSeconds(waveButtonDelay * m_index);
        // One wait for every wave: a wait starts counting when it is yielded, and the loop runs as long as the panel is open.
        var betweenWaves = new WaitForSeconds(waveDelay);
        while (true)
        {
            // The shake's own length adds to the gap: a delay of 2 seconds and a shake of 0.5
            // start a new shake about every 2.5 seconds.
            yield return betweenWaves;
            if (BaseBank.Instance.Money() >= m_upgradeCost && !UpgradeManager.Instance.IsAtLevelCap(m_upgradeType))
            {
                Play(ANIM_SHAKE);
                if (m_animator != null && m_animator.HasState(ANIM_SHAKE))
                {
                    Animator animator = m_animator;
                    yield return new WaitUntil(() => animator == null || animator.IsStateFinished(ANIM_SHAKE));
                }
                Play(ANIM_DEFAULT);
            }
        }
    }

    private void Play(string state)
    {
        // Stored before the animator is checked, so State is right even where the animator or the
        // state is missing.
        m_state = state;
        if (m_animator != null && m_animator.HasState(state))
        {
            m_animator.Play(state);
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (m_button != null)
        {
            m_button.Interactable = interactable;
        }
    }

    /// <summary>
    /// The arguments are ignored and the balance is read again, so a change in any currency
    /// refreshes the button.
    /// </summary>
    private void OnMoneyValueChanged(long totalAmount, string currencyID, long diffAmount) => Refresh();

    private void GameplayEvents_GameStarted()
    {
    }
}
