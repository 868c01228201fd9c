using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;

namespace HXGameplay;

/// <summary>
/// Sits on a reward-video offer's button: opens "in_game_rv_offered" when the offer first shows and sends
/// it when the button goes, saying what was offered, where, and whether the player took it. An offer that
/// never showed (destroyed before its first frame, or never switched on) sends nothing.
/// </summary>
public sealed class InGameRVOfferedAnalyticsButton : Component
{
    public const string EVENT_NAME = "in_game_rv_offered";

    public string m_offerReward = "";
    public string m_adLocation = "";

    [NonSerialized] private bool m_accepted;
    [NonSerialized] private int m_evKey = -1;
    [NonSerialized] private Button? m_button;

    public bool Accepted => m_accepted;

    public void SetOfferReward(string value) => m_offerReward = value;

    public void SetAdLocation(string adLocation) => m_adLocation = adLocation;

    protected override void Awake()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnPressed);
    }

    protected override void Start() => m_evKey = Umbrella.Analytics.AddEventWithKey(new GenericEventSchema(EVENT_NAME));

    protected override void OnDestroy()
    {
        m_button?.OnClick.RemoveListener(OnPressed);
        if (m_evKey < 0)
        {
            return;
        }
        GenericEventSchema offer = Umbrella.Analytics.GetOrJoinEventWithKey<GenericEventSchema>(m_evKey);
        offer.SetEventName(EVENT_NAME);
        offer.SetStringParameter(0, m_offerReward);
        offer.SetStringParameter(1, m_adLocation);
        offer.SetBoolParameter(0, m_accepted);
        Umbrella.Analytics.CloseEventWithKey<GenericEventSchema>(m_evKey);
        m_evKey = -1;
    }

    private void OnPressed() => m_accepted = true;
}
