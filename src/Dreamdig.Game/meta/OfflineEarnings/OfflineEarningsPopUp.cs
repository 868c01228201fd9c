using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXUserInterface;

namespace HXGameplay;

/// <summary>
/// Welcome back: the whole minutes away, at the offline-earnings upgrade's rate per minute, offered as
/// coins. Collecting restarts the time away before it pays, so a second look right after finds nothing.
/// </summary>
public sealed class OfflineEarningsPopUp : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/OfflineEarningsPopUp";
    public const string OFFLINE_EARNINGS_DESCRIPTION = "offline_earnings";
    public const string PLAYER_INTERACTION_SCHEMA = "reward_offline_earnings";

    public Text? m_amountUI;
    public string m_earnedAmountFormat = "#,##0";
    public string m_symbol = "$";
    public VideoEarningsButtons? m_earningsButtons;

    private int m_amount;

    /// <summary>An offline pop-up has opened and not been collected yet: no second one opens.</summary>
    public static bool IsShowing() => EngineRuntime.CurrentOrNull?.Local<Showing>().Value ?? false;

    public int Amount => m_amount;

    public string AmountText => m_amountUI != null ? m_amountUI.text : "";

    /// <summary>The coins for <paramref name="time"/> seconds away at <paramref name="earningsPerMinute"/>.</summary>
    public static int ComputeAmount(int time, float earningsPerMinute) =>
        time / 60 * (int)MathF.Round(earningsPerMinute, MidpointRounding.ToEven);

    public string FormatAmount(long amount) => m_symbol + amount.ToString(m_earnedAmountFormat, CultureInfo.InvariantCulture);

    protected override void Awake() => SetShowing(true);

    public void Configure(int time, float earningsPerMinute)
    {
        m_amount = ComputeAmount(time, earningsPerMinute);
        if (m_amountUI != null)
        {
            m_amountUI.text = FormatAmount(m_amount);
        }
        SetShowing(true);
        m_earningsButtons?.Config(m_amount, OnButtonSelection);
    }

    /// <summary>What collecting does, whichever button: stamp, pay, close, and report a plain collect.</summary>
    public void OnButtonSelection(VideoEarningsButtons.ButtonTypePressed type)
    {
        UpgradeManager.WriteTimeStamp();
        BaseBank.Instance.AddMoney(m_amount, OFFLINE_EARNINGS_DESCRIPTION, "collect", null);
        Close(false);
        SetShowing(false);
        if (type == VideoEarningsButtons.ButtonTypePressed.COLLECT)
        {
            Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(
                PLAYER_INTERACTION_SCHEMA, PlayerInteractionSchema.InteractionAction.COLLECT, m_amount));
        }
    }

    /// <summary>Escape collects, so the coins are never lost by dismissing the pop-up.</summary>
    public override void OnEscapePressed() => OnButtonSelection(VideoEarningsButtons.ButtonTypePressed.COLLECT);

    private static void SetShowing(bool showing) => EngineRuntime.Current.Local<Showing>().Value = showing;

    private sealed class Showing
    {
        public bool Value;
    }
}
