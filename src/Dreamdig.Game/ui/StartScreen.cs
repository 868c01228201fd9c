using System.Globalization;
using Dreamdig.Engine;
using HXGameplay;

namespace HXUserInterface;

/// <summary>
/// The stage's title screen: the world's start caption and the level number. Any tap starts the stage,
/// as do Space and Enter; Escape quits the game from here.
/// </summary>
public sealed class StartScreen : Screen
{
    private string m_introCaption = "";
    private string m_levelNumberText = "";

    public string IntroCaption => m_introCaption;

    public string LevelNumberText => m_levelNumberText;

    protected override void Start() => SetText();

    protected override void Update()
    {
        if (ScreenManager.Instance.GetCurrentScreen() != this)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Application.Quit();
            return;
        }
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Enter))
        {
            StartGame();
        }
    }

    public void StartGame() => GameManager.Instance.StartGame();

    /// <summary>Before the first stage has loaded there is no world; the authored caption then stays.</summary>
    private void SetText()
    {
        World? world = GameManager.Instance.CurrentWorld;
        if (world == null)
        {
            return;
        }
        m_introCaption = world.StartText;
        m_levelNumberText = (GameManager.Instance.CurrentLevelNumber + 1).ToString(CultureInfo.InvariantCulture);
    }
}
