using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Shown when a stage is won: the world's end caption and the reward, 100 coins times the (already
/// advanced) level number by default. Its button moves on to the next stage.
/// </summary>
public sealed class LevelCompleteScreen : Screen
{
    public const long DEFAULT_BASE_EARNINGS = 100;

    [SerializeField] private long m_baseEarnings = DEFAULT_BASE_EARNINGS;
    [SerializeField] private Text? m_captionText = null;
    [SerializeField] private Text? m_rewardText = null;
    private long m_rewardAmount;
    private bool m_resetSent;

    public long RewardAmount => m_rewardAmount;

    public string EndCaption => m_captionText != null ? m_captionText.text : "";

    public string RewardText => m_rewardText != null ? m_rewardText.text : "";

    protected override void Start()
    {
        m_rewardAmount = GetRewardAmount();
        if (m_rewardText != null)
        {
            m_rewardText.text = "+" + m_rewardAmount.ToString("N0", CultureInfo.InvariantCulture);
        }
        World? world = GameManager.Instance.CurrentWorld;
        if (world != null && m_captionText != null)
        {
            m_captionText.text = world.EndText;
        }
    }

    public long GetRewardAmount() => m_baseEarnings * ((long)Umbrella.GameCore.ProgressManager.GetCurrentLevel() + 1);

    /// <summary>
    /// Moves on to the next stage; a second press while it loads does nothing. The game has no coin bank
    /// yet, so the reward is shown but not stored: paying it belongs here, before the reset.
    /// </summary>
    public void OnButtonPressed()
    {
        if (m_resetSent)
        {
            return;
        }
        m_resetSent = true;
        GameplayEvents.SendResetLevelEvent();
    }

    /// <summary>Moves on without collecting.</summary>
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
