using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Shown when a stage is won: the world's end caption and the reward, 100 coins times the (already
/// advanced) level number by default. The reward goes into the bank as the screen first shows, so the
/// coin counter counts it up in view, and quitting here cannot lose it: progress has already moved past
/// the stage, which will not be played (or paid) again. Its reward row (the offline pop-up's, with the
/// double and triple offers hidden) then only moves on to the next stage.
/// </summary>
public sealed class LevelCompleteScreen : Screen
{
    public const long DEFAULT_BASE_EARNINGS = 100;

    [SerializeField] private long m_baseEarnings = DEFAULT_BASE_EARNINGS;
    [SerializeField] private Text? m_captionText = null;
    [SerializeField] private Text? m_rewardText = null;
    [SerializeField] private RectTransform? m_rewardCoin = null;
    [SerializeField] private Text? m_starsText = null;
    [SerializeField] private VideoEarningsButtons? m_videoEarningsButtons = null;
    private long m_rewardAmount;
    private bool m_rewardPaid;
    private bool m_resetSent;

    public long RewardAmount => m_rewardAmount;

    public string EndCaption => m_captionText != null ? m_captionText.text : "";

    public string RewardText => m_rewardText != null ? m_rewardText.text : "";

    public string StarsText => m_starsText != null ? m_starsText.text : "";

    /// <summary>A filled star for each star taken, a hollow one for each missed; nothing for a stage without stars.</summary>
    public static string StarLine(int taken, int inStage) =>
        inStage <= 0 ? "" : string.Concat(Enumerable.Repeat("\u2605", Math.Min(taken, inStage))) + string.Concat(Enumerable.Repeat("\u2606", Math.Max(inStage - taken, 0)));

    protected override void Start()
    {
        m_rewardAmount = GetRewardAmount();
        if (m_rewardText != null)
        {
            m_rewardText.text = "+" + CoinWidget.FormatAmount(m_rewardAmount);
            CentreRewardLine(m_rewardText);
        }
        if (m_starsText != null)
        {
            m_starsText.text = StarLine(GameManager.Instance.StarsTaken, GameManager.Instance.StarsInStage);
        }
        World? world = GameManager.Instance.CurrentWorld;
        if (world != null && m_captionText != null)
        {
            m_captionText.text = world.EndText;
        }
        PayReward();
        m_videoEarningsButtons?.Config(m_rewardAmount, OnButtonPressed);
        GameAudio.PlayOneShot(sounds => sounds.LevelComplete);
    }

    /// <summary>Enter and Space press the continue button, unless a pop-up over the screen has the keys.</summary>
    protected override void Update()
    {
        if (ScreenManager.Instance.GetCurrentScreen() == this && PopUpBase.OpenPopUpCount == 0
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space)))
        {
            OnButtonPressed();
        }
    }

    /// <summary>The coin and the amount beside it sit as one line centred on the panel, however long the amount.</summary>
    private void CentreRewardLine(Text reward)
    {
        RectTransform? text = reward.GetComponent<RectTransform>();
        if (m_rewardCoin == null || text == null)
        {
            return;
        }
        const float GAP = 10f;
        float coin = m_rewardCoin.SizeDelta.X;
        float width = coin + GAP + reward.PreferredWidth;
        float left = -width * 0.5f;
        m_rewardCoin.AnchoredPosition = new Vector2(left + coin * 0.5f, m_rewardCoin.AnchoredPosition.Y);
        // The amount's box is left-aligned: its left edge goes just right of the coin.
        text.AnchoredPosition = new Vector2(left + coin + GAP + text.SizeDelta.X * 0.5f, text.AnchoredPosition.Y);
    }

    /// <summary>Pays the reward once per screen, which the game shows once per completed stage.</summary>
    private void PayReward()
    {
        if (m_rewardPaid)
        {
            return;
        }
        m_rewardPaid = true;
        BaseBank.Instance.AddMoney(m_rewardAmount, "none", "collect", null);
    }

    /// <summary>The base reward times the level number, raised by the stage-reward upgrade.</summary>
    public long GetRewardAmount() =>
        (long)(m_baseEarnings * ((long)Umbrella.GameCore.ProgressManager.GetCurrentLevel() + 1) * (double)GameUpgrades.Factor(GameUpgrades.STAGE_REWARD));

    /// <summary>A press in the reward row, whichever button: the reward is already paid, so it moves on.</summary>
    public void OnButtonPressed(VideoEarningsButtons.ButtonTypePressed buttonTypePressed)
    {
        _ = buttonTypePressed;
        OnButtonPressed();
    }

    /// <summary>Collects the reward (if the screen has not yet) and moves on; a second press while the next stage loads does nothing.</summary>
    public void OnButtonPressed()
    {
        if (!m_rewardPaid)
        {
            m_rewardAmount = GetRewardAmount();
            PayReward();
        }
        if (m_resetSent)
        {
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }

    /// <summary>Moves on to the next stage without paying anything beyond what the screen already paid.</summary>
    public void ResetGame()
    {
        if (m_resetSent)
        {
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }
}
