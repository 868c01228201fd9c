using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The stage's title screen: the world's start caption and the level number. Any tap starts the stage,
/// as do Space and Enter; its levels button (or L) opens the level select, its wardrobe button (or W) the
/// wardrobe, its tournament button (or T) the tournament; Escape quits the game from here.
/// </summary>
public sealed class StartScreen : Screen
{
    [SerializeField] private Text? m_introText = null;
    [SerializeField] private Text? m_levelNumber = null;
    [SerializeField] private RectTransform? m_levelsButton = null;
    [SerializeField] private RectTransform? m_upgradesButton = null;
    [SerializeField] private RectTransform? m_wardrobeButton = null;
    [SerializeField] private RectTransform? m_tournamentButton = null;

    public string IntroCaption => m_introText != null ? m_introText.text : "";

    public string LevelNumberText => m_levelNumber != null ? m_levelNumber.text : "";

    protected override void Start() => SetText();

    private static bool OnButton(RectTransform? button) =>
        button != null && button.ContainsScreenPoint(new System.Numerics.Vector2(Input.MousePosition.X, Input.MousePosition.Y));

    protected override void Update()
    {
        // A pop-up over the start screen takes the keys and presses; Escape closes it rather than the game.
        if (ScreenManager.Instance.GetCurrentScreen() != this || PopUpBase.OpenPopUpCount > 0
            || GameTournamentManager.Current is { IsResultsAreaOpen: true })
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Application.Quit();
            return;
        }
        if (Input.GetKeyDown(KeyCode.L))
        {
            OpenLevelSelect();
            return;
        }
        if (Input.GetKeyDown(KeyCode.U))
        {
            GameUpgrades.OpenPanel();
            return;
        }
        if (Input.GetKeyDown(KeyCode.W))
        {
            OpenWardrobe();
            return;
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            OpenTournament();
            return;
        }
        // A press on the levels, upgrades, wardrobe or tournament button is that button's, not a tap to play.
        if (Input.GetMouseButtonDown(0) && (OnButton(m_levelsButton) || OnButton(m_upgradesButton) || OnButton(m_wardrobeButton)
            || OnButton(m_tournamentButton)))
        {
            return;
        }
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Enter))
        {
            StartGame();
        }
    }

    public void StartGame() => GameManager.Instance.StartGame();

    public void OpenWardrobe() => PopUpWardrobe.Open();

    /// <summary>The tournament's standings, from which its next round is played.</summary>
    public void OpenTournament() => GameTournamentManager.Current?.OpenTournament();

    public void OpenLevelSelect() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false);

    /// <summary>Before the first stage has loaded there is no world; the authored texts then stay.</summary>
    private void SetText()
    {
        World? world = GameManager.Instance.CurrentWorld;
        if (world == null)
        {
            return;
        }
        if (m_introText != null)
        {
            m_introText.text = world.StartText;
        }
        if (m_levelNumber != null)
        {
            m_levelNumber.text = (GameManager.Instance.CurrentLevelNumber + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
