using System.Globalization;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// Every authored stage, level by level, in one list that scrolls: drag it up and down, or turn a page of
/// levels at a time with the arrows, the page buttons or a sideways swipe. Only what lies wholly inside the
/// list's frame is shown. Won stages carry a mark and their best stars, and any open stage can be played
/// from here. Back (or Escape) returns to the stage it came from.
/// </summary>
public sealed class LevelSelectScreen : Screen
{
    public const float ROW_HEIGHT = 168f;
    public const float STAGE_SPACING = 104f;
    public const int STAGES_PER_ROW = 4;
    /// <summary>How far (in pixels) the pointer may wander while pressed and still be a tap rather than a drag.</summary>
    public const float DRAG_THRESHOLD = 12f;
    private const float PAGE_SLACK = ROW_HEIGHT / 2f;

    [SerializeField] private RectTransform? m_list = null;
    [SerializeField] private GameObject? m_stageTemplate = null;
    [SerializeField] private GameObject? m_levelLabelTemplate = null;
    [SerializeField] private Text? m_pageText = null;
    [SerializeField] private int m_levelsPerPage = 3;
    private readonly List<LevelSelectStageButton> m_buttons = new();
    private readonly List<LevelSelectStageButton> m_shownButtons = new();
    private readonly List<(RectTransform Rect, float Y)> m_entries = new();
    private readonly List<float> m_pageOffsets = new();
    private float m_scroll;
    private float m_maxScroll;
    private bool m_pressedOnList;
    private bool m_dragged;
    private Vector2 m_pressScreen;
    private float m_pressListY;
    private float m_pressScroll;
    private bool m_leaving;

    /// <summary>The stage buttons shown now (those wholly inside the list's frame).</summary>
    public IReadOnlyList<LevelSelectStageButton> StageButtons => m_shownButtons;

    /// <summary>
    /// The page the top of the list is on: the last page whose first level is at, above or within half a level
    /// below the frame's top (a drag rarely stops exactly on a page).
    /// </summary>
    public int Page
    {
        get
        {
            int page = 0;
            for (int i = 1; i < m_pageOffsets.Count; i++)
            {
                if (m_pageOffsets[i] <= m_scroll + PAGE_SLACK)
                {
                    page = i;
                }
            }
            return page;
        }
    }

    public int PageCount => Math.Max(1, (LevelOrderManager.Instance.GetlevelCount() + m_levelsPerPage - 1) / m_levelsPerPage);

    /// <summary>How far the list is scrolled, in canvas units from its top.</summary>
    public float Scroll => m_scroll;

    /// <summary>Whether the press now ending moved the list (or wandered) rather than tapping a stage.</summary>
    public bool DraggedThisPress => m_dragged;

    protected override void Start()
    {
        BuildList();
        // Opens on the page of the stage being played.
        TurnTo(Math.Clamp(Halvix.CurrentLevel / Math.Max(m_levelsPerPage, 1), 0, PageCount - 1));
    }

    protected override void Update()
    {
        if (ScreenManager.Instance.GetCurrentScreen() != this)
        {
            m_pressedOnList = false;
            return;
        }
        DragList();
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

    public void NextPage() => TurnTo(Page + 1);

    /// <summary>Back a page; part-way down a page, back to that page's top first.</summary>
    public void PreviousPage()
    {
        int page = Page;
        TurnTo(m_pageOffsets.Count > page && m_scroll > m_pageOffsets[page] + PAGE_SLACK ? page : page - 1);
    }

    /// <summary>A stroke towards the left brings the next page in, as a page is turned.</summary>
    public void SwipeToNextPage()
    {

        if (IsShownAndStaying)
        {
            NextPage();
        }
    }

    public void SwipeToPreviousPage()
    {
        if (IsShownAndStaying)
        {
            PreviousPage();
        }
    }

    /// <summary>Scrolls the list to <paramref name="scroll"/> canvas units from its top, kept within the list.</summary>
    public void ScrollTo(float scroll)
    {
        m_scroll = Math.Clamp(scroll, 0f, m_maxScroll);
        ApplyScroll();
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

    private bool IsShownAndStaying => !m_leaving && ScreenManager.Instance.GetCurrentScreen() == this;

    private void TurnTo(int page)
    {
        if (m_pageOffsets.Count == 0)
        {
            return;
        }
        ScrollTo(m_pageOffsets[Math.Clamp(page, 0, m_pageOffsets.Count - 1)]);
    }

    /// <summary>A press inside the list's frame drags it up and down; one that wanders is no tap on a stage.</summary>
    private void DragList()
    {
        if (m_list == null)
        {
            return;
        }
        Vector3 mouse = Input.MousePosition;
        var screen = new Vector2(mouse.X, mouse.Y);
        if (Input.GetMouseButtonDown(0))
        {
            m_dragged = false;
            m_pressedOnList = m_list.ContainsScreenPoint(screen);
            m_pressScreen = screen;
            m_pressListY = m_list.ScreenPointToLocalPoint(screen).Y;
            m_pressScroll = m_scroll;
            return;
        }
        if (!Input.GetMouseButton(0) || !m_pressedOnList)
        {
            return;
        }
        if (Vector2.Distance(screen, m_pressScreen) > DRAG_THRESHOLD)
        {
            m_dragged = true;
        }
        if (m_dragged)
        {
            ScrollTo(m_pressScroll + m_list.ScreenPointToLocalPoint(screen).Y - m_pressListY);
        }
    }

    private void BuildList()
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
        m_entries.Clear();
        m_pageOffsets.Clear();
        LevelOrderManager order = LevelOrderManager.Instance;
        float y = 0f;
        for (int level = 0; level < order.GetlevelCount(); level++)
        {
            if (level % Math.Max(m_levelsPerPage, 1) == 0)
            {
                m_pageOffsets.Add(-y);
            }
            if (m_levelLabelTemplate != null)
            {
                GameObject label = Instantiate(m_levelLabelTemplate, m_list.Transform);
                Add(label, new Vector2(0f, y));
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
                Add(go, new Vector2(x, y - 48f - stage / STAGES_PER_ROW * STAGE_SPACING - 44f));
                LevelSelectStageButton button = go.GetComponent<LevelSelectStageButton>()!;
                button.Show(level, stage, stage + 1);
                m_buttons.Add(button);
            }
            y -= ROW_HEIGHT + (rows - 1) * STAGE_SPACING;
        }
        // The last page may be short: the list still scrolls far enough to bring its first level to the top.
        float frame = m_list.Size.Y;
        m_maxScroll = Math.Max(Math.Max(0f, -y - frame), m_pageOffsets.Count > 0 ? m_pageOffsets[^1] : 0f);
    }

    private void Add(GameObject element, Vector2 position)
    {
        RectTransform? rect = element.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = position;
            m_entries.Add((rect, position.Y));
        }
    }

    /// <summary>Moves every entry by the scroll and shows only those wholly inside the list's frame.</summary>
    private void ApplyScroll()
    {
        if (m_list == null)
        {
            return;
        }
        float frame = m_list.Size.Y;
        foreach ((RectTransform rect, float y) in m_entries)
        {
            float top = y + m_scroll + rect.Size.Y * (1f - rect.Pivot.Y);
            float bottom = top - rect.Size.Y;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y + m_scroll);
            rect.GameObject.SetActive(top <= 0.5f && bottom >= -frame - 0.5f);
        }
        m_shownButtons.Clear();
        foreach (LevelSelectStageButton button in m_buttons)
        {
            if (button.GameObject.ActiveSelf)
            {
                m_shownButtons.Add(button);
            }
        }
        if (m_pageText != null)
        {
            m_pageText.text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
