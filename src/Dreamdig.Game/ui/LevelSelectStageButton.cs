using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace HXUserInterface;

/// <summary>One stage on the level select: its number, a mark once won, its best stars; pressing it plays the stage when it is open.</summary>
public sealed class LevelSelectStageButton : Component
{
    public static readonly Color LOCKED_TINT = new(0.55f, 0.55f, 0.6f, 0.7f);

    [SerializeField] private Button? m_button = null;
    [SerializeField] private Text? m_number = null;
    [SerializeField] private Text? m_stars = null;
    [SerializeField] private GameObject? m_doneMark = null;
    private int m_level;
    private int m_stage;
    private bool m_unlocked;

    public int Level => m_level;

    public int Stage => m_stage;

    public bool Unlocked => m_unlocked;

    public bool Done => m_doneMark != null && m_doneMark.ActiveSelf;

    public string StarsShown => m_stars != null ? m_stars.text : "";

    /// <summary>Shows the stage (zero-based level and stage) as the save records it.</summary>
    public void Show(int level, int stage, int stageNumber)
    {
        m_level = level;
        m_stage = stage;
        m_unlocked = StageRecords.IsUnlocked(level, stage);
        bool done = StageRecords.IsDone(level, stage);
        if (m_number != null)
        {
            m_number.text = stageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (m_stars != null)
        {
            int best = StageRecords.BestStars(level, stage);
            m_stars.text = done ? LevelCompleteScreen.StarLine(best, StageRecords.MAX_STARS) : "";
        }
        if (m_doneMark != null)
        {
            m_doneMark.SetActive(done);
        }
        if (m_button != null)
        {
            m_button.Interactable = m_unlocked;
            if (!m_unlocked && m_button.TargetGraphic != null)
            {
                m_button.TargetGraphic.Color = LOCKED_TINT;
            }
            m_button.OnClick.AddListener(Choose);
        }
    }

    /// <summary>Plays the stage, if it is open; a press that dragged the list is no choice.</summary>
    public void Choose()
    {
        if (GetComponentInParent<LevelSelectScreen>() is LevelSelectScreen screen && screen.DraggedThisPress)
        {
            return;
        }
        if (m_unlocked)
        {
            GameManager.Instance.PlayStage(m_level, m_stage);
        }
    }
}
