using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Every authored stage, level by level, a page of levels at a time: won stages carry a mark and their best
/// stars, and any open stage can be played from here. Back (or Escape) returns to the stage it came from.
/// </summary>
public sealed class LevelSelectScreen : Screen
{
    public const float ROW_HEIGHT = 168f;
    public const float STAGE_SPACING = 104f;
    public const int STAGES_PER_ROW = 4;

    [SerializeField] private RectTransform? m_list = null;
    [SerializeField] private GameObject? m_stageTemplate = null;
    [SerializeField] private GameObject? m_levelLabelTemplate = null;
    [SerializeField] private Text? m_pageText = null;
    [SerializeField] private int m_levelsPerPage = 3;
    private readonly List<LevelSelectStageButton> m_buttons = new();
    private int m_page;
    private bool m_leaving;

    /// <summary>The stage buttons of the page shown.</summary>
    public IReadOnlyList<LevelSelectStageButton> StageButtons => m_buttons;

    public int Page => m_page;

    public int PageCount => Math.Max(1, (LevelOrderManager.Instance.GetlevelCount() + m_levelsPerPage - 1) / m_levelsPerPage);

    protected override void Start()
    {
        // Opens on the page of the stage being played.
        m_page = Math.Clamp(Halvix.CurrentLevel / Math.Max(m_levelsPerPage, 1), 0, PageCount - 1);
        ShowPage();
    }

    protected override void Update()
    {
        if (ScreenManager.Instance.GetCurrentScreen() != this)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
        {
            Back();
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow))
        {
            NextPage();
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow))
        {
            PreviousPage();
        }
    }

    public void NextPage() => TurnTo(m_page + 1);

    public void PreviousPage() => TurnTo(m_page - 1);

    private void TurnTo(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        if (page != m_page)
        {
            m_page = page;
            ShowPage();
        }
    }

    /// <summary>Back to the stage the player came from: a stage already in play is reloaded from its start.</summary>
    public void Back()
    {
        if (m_leaving)
        {
            return;
        }
        m_leaving = true;
        if (GameManager.Instance.AttemptStarted)
        {
            GameplayEvents.SendResetLevelEvent();
        }
        else
        {
            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        }
    }

    private void ShowPage()
    {
        if (m_list == null || m_stageTemplate == null)
        {
            return;
        }
        for (int i = m_list.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(m_list.Transform.GetChild(i).GameObject);
        }
        m_buttons.Clear();
        LevelOrderManager order = LevelOrderManager.Instance;
        int first = m_page * m_levelsPerPage;
        int last = Math.Min(first + m_levelsPerPage, order.GetlevelCount());
        float y = 0f;
        for (int level = first; level < last; level++)
        {
            if (m_levelLabelTemplate != null)
            {
                GameObject label = Instantiate(m_levelLabelTemplate, m_list.Transform);
                Place(label, new Vector2(0f, y));
                Text? text = label.GetComponentInChildren<Text>();
                if (text != null)
                {
                    text.text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
                }
            }
            int stages = order.GetStageCount(level);
            int rows = (stages + STAGES_PER_ROW - 1) / STAGES_PER_ROW;
            for (int stage = 0; stage < stages; stage++)
            {
                int inRow = Math.Min(STAGES_PER_ROW, stages - stage / STAGES_PER_ROW * STAGES_PER_ROW);
                float x = (stage % STAGES_PER_ROW - (inRow - 1) * 0.5f) * STAGE_SPACING;
                GameObject go = Instantiate(m_stageTemplate, m_list.Transform);
                Place(go, new Vector2(x, y - 48f - stage / STAGES_PER_ROW * STAGE_SPACING - 44f));
                LevelSelectStageButton button = go.GetComponent<LevelSelectStageButton>()!;
                button.Show(level, stage, stage + 1);
                m_buttons.Add(button);
            }
            y -= ROW_HEIGHT + (rows - 1) * STAGE_SPACING;
        }
        if (m_pageText != null)
        {
            m_pageText.text = (m_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Place(GameObject element, Vector2 position)
    {
        RectTransform? rect = element.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = position;
        }
    }
}
