/*
 * Damages one stage in a private copy of the game content, runs the game on it and checks how the
 * failure is reported. The constructor makes the copy, so the shipped files stay intact for other
 * tests. The run must fail without logging a loaded level, and its error must point to the source
 * tree instead of the copy it read.
 */
using Dreamdig.Game;
using Dreamdig.Tests.App;
using HXGameplay;

namespace Dreamdig.Tests.Stages;

/// <summary>A stage whose file is broken stops a headless run loudly, naming the file a designer edits.</summary>
public sealed class BrokenStageTests : IDisposable
{
    private readonly TempDirectory m_dir = new("tests");
    public BrokenStageTests()
    {
        CopyDirectory(ShippedStages.ContentRoot, Path.Combine(m_dir.Path, "content"));
        Directory.CreateDirectory(Path.Combine(m_dir.Path, "data"));
    }

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void A_stage_that_cannot_load_exits_non_zero_without_level_loaded_and_names_its_source_file_and_template()
    {
        // Must be the same stage that PositionOf looks up below, or the run would open an
        // undamaged one.
        string stageFile = Path.Combine(m_dir.Path, "content", "Scenes", "L01-S2.json");
        // The bed is an unnamed template instance; give its goal a field it does not have.
        File.WriteAllText(stageFile, File.ReadAllText(stageFile).Replace("\"m_goalRequiredItems\"", "\"m_requiredThings\"", StringComparison.Ordinal));
        string data = Path.Combine(m_dir.Path, "data");
        (int level, int stage) = ShippedStages.PositionOf("L01-S2");

        (int code, string err) = GameProcess.Run("--headless", "--frames", "120", "--content", Path.Combine(m_dir.Path, "content"),
            "--stage", StageList.DisplayName(level, stage), "--data-dir", data);

        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("level loaded", log);
        // The game is started with the copied content, yet the expected path lies under the source
        // folder, so the message has to translate the location.
        string source = Path.Combine(SourceContentRoot, "Scenes", "L01-S2.json");
        Assert.Contains($"{source}, object 'L01-S2/Bed', field 'm_requiredThings'", err);
        Assert.Contains("could not be loaded", err);
    }

    /// <summary>The content folder of the source tree, which the build records in the executable.</summary>
    private static string SourceContentRoot => typeof(GameSetup).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "SourceContentRoot").Value!;

    /// <summary>
    /// Recreates the tree by swapping the path prefix: with from "/a" and to "/b",
    /// "/a/Scenes/x.json" goes to "/b/Scenes/x.json". Folders come first because File.Copy does not
    /// create them, and it throws if the target file exists.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        // GetDirectories does not return the top folder itself, so it is created here for a tree
        // without subfolders; if it exists already, nothing happens.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
