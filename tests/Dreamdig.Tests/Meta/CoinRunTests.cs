/*
 * Plays each win twice: first in a headless host inside the test process, over a copy of the
 * saves, to record the input and count the frames, then in the executable over the real data
 * directory with that script and frame count. The coin counter is checked in the rehearsal and the
 * stored money after the executable has quit. The second win builds on the saves of the first, so
 * their order matters.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Dreamdig.Engine;
using Dreamdig.Engine.Storage;
using Dreamdig.Game;
using Dreamdig.Tests.App;
using HXGameplay;
using HXUserInterface;

namespace Dreamdig.Tests.Meta;

/// <summary>
/// The real executable, run twice over one data directory: each run wins the stage it starts on and
/// quits on the level-complete screen. The coins of both wins are in the store afterwards.
/// </summary>
public sealed class CoinRunTests : IDisposable
{
    /// <summary>
    /// Each stroke has to win the stage the saves lead to: this one from an empty data directory,
    /// the next after one win. If a stage changes so that its stroke no longer wins, the rehearsal
    /// fails.
    /// </summary>
    private static readonly float[] FIRST_STAGE_STROKE = [3f, 13.8f, 6f, 4.5f];
    private static readonly float[] SECOND_STAGE_STROKE = [5f, 13.8f, 5f, 3.3f];

    private readonly TempDirectory m_dataDir = new("run");
    /// <summary>
    /// Kept apart from the real saves, because a rehearsed win written there would move the
    /// progress and the coins on before the executable plays.
    /// </summary>
    private readonly TempDirectory m_rehearsalDir = new("run");

    public void Dispose()
    {
        m_dataDir.Dispose();
        m_rehearsalDir.Dispose();
    }

    [Fact]
    public void Coins_won_in_one_run_are_kept_and_added_to_by_the_next_run()
    {
        WinInTheExecutable(FIRST_STAGE_STROKE, expectedCounter: "100");
        Assert.Equal("100", StoredMoney());

        // Progress moved on to the level's second stage (a character dropped straight down), whose win pays 100 x (level + 1) again.
        WinInTheExecutable(SECOND_STAGE_STROKE, expectedCounter: "200");
        Assert.Equal("200", StoredMoney());
    }

    /// <summary>
    /// Rehearses the win in the headless host over a copy of the saves, recording the player's input,
    /// then replays that script in the executable.
    /// </summary>
    private void WinInTheExecutable(float[] stroke, string expectedCounter)
    {
        (string script, int frames) = Rehearse(stroke, expectedCounter);
        string scriptPath = Path.Combine(m_dataDir.Path, "win.txt");
        File.WriteAllText(scriptPath, script);

        (int code, string err) = GameProcess.Run("--headless", "--frames", frames.ToString(), "--input", scriptPath, "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
    }

    private (string Script, int Frames) Rehearse(float[] stroke, string expectedCounter)
    {
        // Starts from an empty folder, so nothing from the previous rehearsal mixes with the
        // copied saves.
        if (Directory.Exists(m_rehearsalDir.Path))
        {
            Directory.Delete(m_rehearsalDir.Path, recursive: true);
        }
        Directory.CreateDirectory(m_rehearsalDir.Path);
        // Searching by name gives an empty list before the first run, when there is no preference
        // file yet, where a direct copy would throw.
        foreach (string file in Directory.GetFiles(m_dataDir.Path, PreferenceStore.FILE_NAME))
        {
            File.Copy(file, Path.Combine(m_rehearsalDir.Path, Path.GetFileName(file)));
        }
        DebugLog.EchoToStandardError = false;
        var input = new ManualInput();
        // The host reads its input through the recorder, so what the test does with the manual
        // input ends up in the script.
        var recorder = new ScriptRecorder(input);
        HeadlessHost host = GameLauncher.CreateHeadless(m_rehearsalDir.Path, recorder);
        try
        {
            Assert.True(host.RunUntil(() => GameManager.Exist && GameManager.Instance.CurrentWorld != null, 10), "no stage loaded");
            host.RunFrames(30);
            input.Tap(KeyCode.Space);
            Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is GameScreen, 30), "the game did not start");
            host.RunFrames(30);
            PointerStrokes.Stroke(host, input, stroke);
            Assert.True(host.RunUntil(() => ScreenManager.Instance.GetCurrentScreen() is LevelCompleteScreen, 12 * 60), "the stage was not won");
            host.RunFrames(90);
            CoinWidget counter = ScreenManager.Instance.GetCurrentScreen()!.GameObject.GetComponentInChildren<CoinWidget>()!;
            Assert.Equal(expectedCounter, counter.GetFormattedMoneyText());
            Assert.Empty(host.Runtime.HookErrors);
            // The frame count includes the waits and the 90 frames after the win, so the
            // executable also gets as far as the level-complete screen before it stops.
            return (recorder.Script, host.FrameCount);
        }
        finally
        {
            // Runs after a failed assertion too. The log is shared by the process, and the next
            // rehearsal deletes this folder.
            host.Dispose();
            DebugLog.CloseFile();
        }
    }

    /// <summary>
    /// The preference file holds the bucket as a string that is itself JSON; its data field is
    /// Base64 over gzip over the table's JSON. The money is stored as text, hence the string
    /// comparison.
    /// </summary>
    private string StoredMoney()
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_dataDir.Path, PreferenceStore.FILE_NAME)));
        using JsonDocument entry = JsonDocument.Parse(prefs.RootElement.GetProperty(BucketGameplaySubmodule.BUCKET_KEY).GetString()!);
        byte[] zipped = Convert.FromBase64String(entry.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        var table = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(reader.ReadToEnd())!;
        return table[BucketGameplaySubmodule.SIMPLE_BANK_MONEY].GetString()!;
    }
}
