using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Util;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Shows one balance of the bank and counts towards each new value: every step covers a quarter (by
/// default) of what remains, at least one coin, and steps are at least <c>m_valueDelay</c> apart.
/// The bank must exist before the widget is enabled.
/// </summary>
public class CoinWidget : Component
{
    public static readonly IReadOnlyList<string> SUPPORTED_TEXT_COMPONENTS = ["Text"];

    [SerializeField] private string m_currencyID = "";
    [SerializeField] private GameObject? m_currentMoney = null;
    [SerializeField] private string m_currencyPrefix = "";
    [SerializeField] private string m_currencySuffix = "";
    [SerializeField] private int m_valueInterpSpeed = 4;
    [SerializeField] private float m_valueDelay = 0.03f;
    [SerializeField] private bool m_hapticsEnabled = false;
    [SerializeField] private float m_timeBetweenHaptics = 0.2f;
    [SerializeField] private HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;

    private long m_value;
    private long m_followValue;
    private float m_delayTimer;
    private float m_hapticTimer;
    private bool m_audioPlayed;
    private Routine? m_punch;
    private Text? m_textComponent;

    /// <summary>The value the widget counts towards.</summary>
    public long TargetValue => m_value;

    /// <summary>The value shown now.</summary>
    public long ShownValue => m_followValue;

    protected override void Awake()
    {
        m_textComponent = FindLabel();
        BaseBank.MoneyValueChanged += HandleMoneyEarned;
    }

    protected override void OnEnable()
    {
        m_delayTimer = m_valueDelay;
        m_value = BaseBank.Instance.Money(m_currencyID);
        m_followValue = m_value;
        SetMoney();
        if (m_valueInterpSpeed < 2)
        {
            m_valueInterpSpeed = 1;
        }
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        CoroutineHelper.Stop(m_punch);
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy() => BaseBank.MoneyValueChanged -= HandleMoneyEarned;

    /// <summary>With <paramref name="animate"/> the widget counts from its current target, else it shows the value at once.</summary>
    public void SetValue(long newValue, bool animate)
    {
        if (animate)
        {
            if (newValue != m_value)
            {
                m_followValue = m_value;
            }
        }
        else
        {
            m_followValue = newValue;
        }
        m_value = newValue;
        SetMoney();
    }

    protected override void Update()
    {
        if (m_followValue == m_value)
        {
            if (m_audioPlayed)
            {
                m_audioPlayed = false;
                GameAudio.StopSFX();
            }
            return;
        }
        m_delayTimer += Time.DeltaTime;
        if (m_delayTimer < m_valueDelay)
        {
            return;
        }
        m_delayTimer = 0f;
        if (!m_audioPlayed)
        {
            m_audioPlayed = true;
            bool up = m_value > m_followValue;
            // The counter swells and settles as a count begins.
            CoroutineHelper.Stop(m_punch);
            m_punch = Transform.AutoScaleTo(new Vector3(1.15f), Vector3.One, 0.35f, HXEase.Type.OUT_BACK);
            GameAudio.PlaySFX(sounds => up ? sounds.CoinWidgetTallyUp : sounds.CoinWidgetTallyDown);
        }
        long step = (m_value - m_followValue) / m_valueInterpSpeed;
        if (step == 0)
        {
            step = m_value > m_followValue ? 1 : -1;
        }
        m_followValue += step;
        if (m_hapticsEnabled)
        {
            m_hapticTimer += Time.DeltaTime;
            if (m_hapticTimer >= m_timeBetweenHaptics)
            {
                GameAudio.Haptic(m_hapticType);
                m_hapticTimer -= m_timeBetweenHaptics;
            }
        }
        SetMoney();
    }

    public virtual string GetFormattedMoneyText() => m_currencyPrefix + FormatAmount(m_followValue) + m_currencySuffix;

    /// <summary>How the game writes an amount of coins, on the counter and in rewards alike: plain decimal, no grouping.</summary>
    public static string FormatAmount(long amount) => amount.ToString(CultureInfo.InvariantCulture);

    public virtual void SetMoney()
    {
        if (m_textComponent != null)
        {
            m_textComponent.text = GetFormattedMoneyText();
        }
    }

    /// <summary>A new balance ends any count in progress at its old target and counts on from there.</summary>
    private void HandleMoneyEarned(long totalAmount, string currencyID, long diffAmount)
    {
        if (currencyID != m_currencyID)
        {
            return;
        }
        if (totalAmount != m_value)
        {
            m_followValue = m_value;
        }
        m_value = totalAmount;
        SetMoney();
    }

    private Text? FindLabel()
    {
        if (m_currentMoney == null)
        {
            return null;
        }
        foreach (string kind in SUPPORTED_TEXT_COMPONENTS)
        {
            if (kind == nameof(Text) && m_currentMoney.GetComponent<Text>() is Text label)
            {
                return label;
            }
        }
        return null;
    }
}
