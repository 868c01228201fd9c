using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using HXCore;
using HXGameplay;
using HXUserInterface;
using Screen = HXUserInterface.Screen;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>The shipped game on the headless host: the main scene, the scene list and the stage scenes.</summary>
public abstract class GameFlowTestBase : HostedTest
{
    protected GameFlowTestBase() : base("game-tests")
    {
        Input = new ManualInput();
        Host = GameLauncher.CreateHeadless(DataDir, Input);
        ListenToTheHub();
    }

    internal ManualInput Input { get; }

    /// <summary>Quits (saving, as a player closing the game) and starts the game again on the same data.</summary>
    protected void Reboot()
    {
        Host.Quit();
        HookErrors.AssertCount(Host.Runtime, 0);
        StopListening();
        Host.Dispose();
        DebugLog.CloseFile();
        Host = GameLauncher.CreateHeadless(DataDir, Input);
        // The hub belongs to the runtime: the new game's milestones are heard on its own.
        ListenToTheHub();
    }

    private void ListenToTheHub()
    {
        GameplayEvents.StageComplete += OnStageComplete;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.RestartedGame += OnRestartedGame;
        GameplayEvents.GameStarted += OnGameStarted;
    }

    private void StopListening()
    {
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.RestartedGame -= OnRestartedGame;
        GameplayEvents.GameStarted -= OnGameStarted;
    }

    /// <summary>Hub events in the order they were sent.</summary>
    protected List<string> Events { get; } = new();

    protected static Screen? CurrentScreen => ScreenManager.Instance.GetCurrentScreen();

    protected string[] StageScenes() =>
        Host.Runtime.Scenes.LoadedScenes.Where(s => s.Name != "Main" && s.BuildIndex >= 0).Select(s => s.Name).ToArray();

    /// <summary>Runs frames until the current screen is a <typeparamref name="T"/>.</summary>
    protected T WaitForScreen<T>(int maxFrames = 30) where T : Screen
    {
        Assert.True(Host.RunUntil(() => CurrentScreen is T && CurrentScreen.GameObject.ActiveInHierarchy, maxFrames),
            $"no {typeof(T).Name} within {maxFrames} frames; the screen is {CurrentScreen?.GetType().Name ?? "none"}");
        return (T)CurrentScreen!;
    }

    /// <summary>Boots to the start screen of the loaded stage.</summary>
    protected StartScreen Boot()
    {
        Assert.True(Host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, 10), "the first stage did not load");
        Host.RunFrame();
        return WaitForScreen<StartScreen>();
    }

    /// <summary>Runs frames until a stage other than <paramref name="previous"/> has loaded and its start screen shows.</summary>
    protected StartScreen WaitForNextStage(World previous)
    {
        Assert.True(Host.RunUntil(() => GameManager.Instance.CurrentWorld != null && GameManager.Instance.CurrentWorld != previous, 30),
            "no new stage loaded");
        Host.RunFrame();
        return WaitForScreen<StartScreen>();
    }

    /// <summary>Boots, reloads into the given (zero-based) stage and starts playing it with Space.</summary>
    protected World PlayStage(int level, int stage)
    {
        Boot();
        Umbrella.GameCore.ProgressManager.OverrideLevel(level);
        Umbrella.GameCore.ProgressManager.OverrideStage(stage);
        GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(GameManager.Instance.CurrentWorld!);
        Input.Tap(KeyCode.Space);
        WaitForScreen<GameScreen>();
        return GameManager.Instance.CurrentWorld!;
    }

    /// <summary>Boots and starts playing the shipped stage <paramref name="scene"/>, checking it is the one that loaded.</summary>
    protected World PlayShippedStage(string scene)
    {
        (int level, int stage) = ShippedStages.PositionOf(scene);
        World world = PlayStage(level, stage);
        Assert.Equal(scene, world.Name);
        return world;
    }

    /// <summary>Presses and releases the pointer over the middle of a UI element, as a player clicks it.</summary>
    protected void ClickOn(GameObject element)
    {
        Vector3[] corners = element.GetComponent<RectTransform>()!.GetWorldCorners();
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        Input.Fraction = new Vector2(centre.X / Dreamdig.Engine.Screen.Width, 1f - centre.Y / Dreamdig.Engine.Screen.Height);
        Tap();
        Input.Fraction = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The one object called <paramref name="name"/> under a screen, a pop-up or any other object.</summary>
    protected static GameObject Find(Component root, string name) => Descendants(root.Transform).Single(t => t.Name == name).GameObject;

    private static IEnumerable<Transform> Descendants(Transform t) => t.Children.SelectMany(c => Descendants(c).Prepend(c));

    protected void Tap()
    {
        Input.Press();
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
    }

    private void OnStageComplete() => Events.Add("StageComplete");

    private void OnLevelComplete() => Events.Add("LevelComplete");

    private void OnRestartedGame() => Events.Add("RestartedGame");

    private void OnGameStarted() => Events.Add("GameStarted");

    public override void Dispose()
    {
        Host.Runtime.MakeCurrent();
        StopListening();
        DebugLog.CloseFile();
        base.Dispose();
    }
}
