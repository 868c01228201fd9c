/*
 * Proves that a star won in the real executable survives a restart. An in-process game first
 * unlocks the stages and saves, and its preferences are copied to a second directory. A rehearsal
 * there plays the stage through the screens while a ScriptRecorder writes down the input, and the
 * executable then replays that script over the first directory. A last in-process game opens the
 * level select and reads the star. The order matters: the copy must follow the unlocking save and
 * precede the replay, so that both plays start from the same progress.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Storage;
using Dreamdig.Engine.UI;
using Dreamdig.Game;
using Dreamdig.Game.Characters;
using HXCore;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Tests.App;

/// <summary>
/// The real executable: from the level select the player picks the third stage, wins it with its star and
/// quits; started again, the level select still shows the stage won with its star.
/// </summary>
public sealed class StarRunTests : IDisposable
{
    /// <summary>From above the ball, aside through the star, and back under to the bed.</summary>
    private static readonly float[] STROKE_THROUGH_THE_STAR = [5f, 13.8f, 2.4f, 8.6f, 2.2f, 7.6f, 4.6f, 3.2f, 5f, 2.4f];

    private readonly TempDirectory m_dataDir = new("run");
    /// <summary>
    /// The rehearsal wins the stage too, so it needs its own saves; in the main directory it would
    /// leave the star there before the executable had played.
    /// </summary>
    private readonly TempDirectory m_rehearsalDir = new("run");

    public void Dispose()
    {
        m_dataDir.Dispose();
        m_rehearsalDir.Dispose();
    }

    [Fact]
    public void The_third_stage_chosen_on_the_level_select_and_won_with_its_star_keeps_its_star_after_a_restart()
    {
        (int level, int stage) = ShippedStages.PositionOf("L02-S1");
        // Index 2 is the third scene, which ties the scene name to the "third stage" this test is
        // about.
        Assert.Equal(2, ShippedStages.SceneNames.ToList().IndexOf("L02-S1"));
        // A player who has got past the first level: its stages are all open on the level select.
        InGame(m_dataDir.Path, (host, input) =>
        {
            Umbrella.GameCore.ProgressManager.OverrideLevel(level + 1);
            Umbrella.GameCore.ProgressManager.OverrideStage(0);
        });
        // The constant serves as the search pattern, so a missing preferences file gives an empty
        // loop here instead of a copy error.
        foreach (string file in Directory.GetFiles(m_dataDir.Path, PreferenceStore.FILE_NAME))
        {
            File.Copy(file, Path.Combine(m_rehearsalDir.Path, Path.GetFileName(file)), overwrite: true);
        }

        (string script, int frames) = Rehearse(level, stage);
        string scriptPath = Path.Combine(m_dataDir.Path, "star.txt");
        File.WriteAllText(scriptPath, script);
        (int code, string err) = GameProcess.Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", scriptPath, "--data-dir", m_dataDir.Path);
        Assert.True(code == 0, err);
        Assert.Contains("Collected star!", File.ReadAllText(Path.Combine(m_dataDir.Path, "log.txt")));

        InGame(m_dataDir.Path, (host, input) =>
        {
            LevelSelectScreen select = OpenLevelSelect(host, input);
            LevelSelectStageButton won = select.StageButtons.Single(b => b.Level == level && b.Stage == stage);
            Assert.True(won.Done);
            // One filled star and two hollow ones: the replay collected a single star.
            Assert.Equal("\u2605\u2606\u2606", won.StarsShown);
        });
    }

    /// <summary>Plays the run in the headless host over a copy of the saves, writing down the player's input.</summary>
    private (string Script, int Frames) Rehearse(int level, int stage)
    {
        string script = "";
        int frames = 0;
        InGame(m_rehearsalDir.Path, (host, input) =>
        {
            // The cast holds because this game is started with record: true, which wraps the
            // manual input in a ScriptRecorder.
            var recorder = (ScriptRecorder)host.Runtime.InputSource;
            LevelSelectScreen select = OpenLevelSelect(host, input);
            LevelSelectStageButton third = select.StageButtons.Single(b => b.Level == level && b.Stage == stage);
            Assert.True(third.Unlocked);
            Click(host, input, third.GameObject);
            // Both conditions are needed: a start screen is already showing before the click, so
            // only the world's name tells that the chosen stage has replaced the first one.
            Assert.True(host.RunUntil(() => GameManager.Instance.CurrentWorld?.Name == "L02-S1" && ScreenManager.Instance.GetCurrentScreen() is StartScreen, 60), "the chosen stage did not load");
            host.RunFrames(10);
            input.Tap(KeyCode.Space);
            Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is GameScreen, 30), "the stage did not start");
            host.RunFrames(120);
            PointerStrokes.Stroke(host, input, STROKE_THROUGH_THE_STAR);
            // Allows up to 900 frames for the ball to reach the bed; on failure the message gives
            // its position, to show where it got stuck.
            Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is LevelCompleteScreen, 15 * 60),
                $"the stage was not won; the ball is at {GameObject.FindObjectOfType<Ball>()?.Transform.Position}");
            host.RunFrames(30);
            Assert.Equal("\u2605", ((LevelCompleteScreen)ScreenManager.Instance.GetCurrentScreen()!).StarsText);
            // The script and the frame count are taken together at the end, so the executable runs
            // as many frames as the rehearsal, including the 30 after the win.
            script = recorder.Script;
            frames = host.FrameCount;
        }, record: true);
        return (script, frames);
    }

    private static LevelSelectScreen OpenLevelSelect(HeadlessHost host, ManualInput input)
    {
        // A tap lasts one frame, so the screen is awaited rather than expected at once, and two
        // more frames pass before its buttons are used.
        input.Tap(KeyCode.L);
        Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is LevelSelectScreen, 30), "no level select");
        host.RunFrames(2);
        return (LevelSelectScreen)ScreenManager.Instance.GetCurrentScreen()!;
    }

    private static void Click(HeadlessHost host, ManualInput input, GameObject element)
    {
        Vector3[] corners = element.GetComponent<RectTransform>()!.GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the element.
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        // Fractions count from the top left while the corners count up from the bottom, hence the
        // flip: a centre at y 540 on a screen 720 high becomes 0.25.
        input.Fraction = new Vector2(centre.X / Engine.Screen.Width, 1f - centre.Y / Engine.Screen.Height);
        input.Press();
        // Press and release each get a frame of their own, since input is polled once a frame and
        // a press undone before the poll would never be seen.
        host.RunFrame();
        input.Release();
        host.RunFrame();
    }

    /// <summary>Boots the game over <paramref name="dataDir"/>, runs <paramref name="play"/> on its start screen, and quits (saving).</summary>
    private static void InGame(string dataDir, Action<HeadlessHost, ManualInput> play, bool record = false)
    {
        var input = new ManualInput();
        HeadlessHost host = GameLauncher.CreateHeadless(dataDir, record ? new ScriptRecorder(input) : input);
        try
        {
            // GameManager.Exist is tested first, so the instance is not touched in the early
            // frames before the manager is there.
            Assert.True(host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null && ScreenManager.Instance.GetCurrentScreen() is StartScreen, 30), "no stage loaded");
            host.RunFrames(20);
            play(host, input);
            // Hook errors are checked before quitting. If this or the play fails, Quit is skipped,
            // but the finally block still disposes the host.
            Assert.Empty(host.Runtime.HookErrors);
            host.Quit();
        }
        finally
        {
            host.Dispose();
        }
    }
}
