/*
 * Covers the options that open, solve and record a stage, and the component listing. Conflicts
 * between options are checked through GameOptions.Parse; everything that needs the stages or the
 * file system is checked by running the executable. Refused runs must exit with 2 and leave no
 * log, while played runs are judged by the log or by the recording they wrote. Each test case has
 * its own data directory, since xUnit makes a new instance of the class for each one.
 */
namespace Dreamdig.Tests.App;

/// <summary>The built game opened on a chosen stage, playing its solution, recording its input.</summary>
public sealed class StageOptionTests : IDisposable
{
    private readonly TempDirectory m_dataDir = new("run");

    public void Dispose() => m_dataDir.Dispose();

    private string LogText => File.ReadAllText(Path.Combine(m_dataDir.Path, "log.txt"));

    [Theory]
    [InlineData(new[] { "--solution" }, "name the stage with --stage")]
    [InlineData(new[] { "--stage", "1-1", "--solution", "--input", "i.txt" }, "give one of them")]
    [InlineData(new[] { "--record" }, "needs a value")]
    public void Options_that_cannot_go_together_are_refused(string[] args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Scripted_solved_and_recorded_runs_step_fixed_frames_in_the_window_too()
    {
        GameOptions o = GameOptions.Parse(new[] { "--stage", "5-2", "--solution", "--record", "run.txt", "--list-components" });

        Assert.Equal(("5-2", true, "run.txt", true), (o.Stage, o.Solution, o.RecordFile, o.ListComponents));
        // The options parsed above include both --solution and --record. The next two checks show
        // that --input alone is enough for fixed frames and that --stage alone is not.
        Assert.True(o.FixedFrames);
        Assert.True(GameOptions.Parse(new[] { "--input", "i.txt" }).FixedFrames);
        Assert.False(GameOptions.Parse(new[] { "--stage", "1-1" }).FixedFrames);
    }

    /// <summary>
    /// Stages are numbered from 1 here, so 0-1 is refused. The expected texts stop just before the
    /// upper bounds, so adding stages does not break these rows.
    /// </summary>
    [Theory]
    [InlineData("99-1", "there is no level 99: the stages run from 1-1 to")]
    [InlineData("1-99", "level 1 has no stage 99: it has stages 1-")]
    [InlineData("0-1", "there is no level 0")]
    [InlineData("one-two", "--stage takes LEVEL-STAGE, such as 1-1, not 'one-two'")]
    [InlineData("1", "--stage takes LEVEL-STAGE")]
    public void An_unknown_stage_exits_2_naming_the_valid_range(string stage, string message)
    {
        (int code, string err) = GameProcess.Run("--headless", "--frames", "5", "--stage", stage, "--data-dir", m_dataDir.Path);

        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // The data directory already exists, so a missing log means the refusal came before the
        // game opened it, not that there was nowhere to write.
        Assert.False(File.Exists(Path.Combine(m_dataDir.Path, "log.txt")), "the game started");
    }

    [Fact]
    public void A_stage_played_with_its_solution_is_won_headless()
    {
        (int code, string err) = GameProcess.Run("--headless", "--frames", "900", "--stage", "1-2", "--solution", "--data-dir", m_dataDir.Path);

        Assert.True(code == 0, err);
        string log = LogText;
        // The exit code alone would not show a win, because a run that merely uses up its 900
        // frames can also exit with 0; the log has to show both the load and the success.
        Assert.Contains("level loaded", log);
        Assert.Contains("SUCCESS!", log);
    }

    [Theory]
    [InlineData("no-such-folder/run.txt")]
    [InlineData("no-such-folder/run.solution")]
    public void Recording_into_a_folder_that_cannot_be_written_exits_2_before_the_game_starts(string file)
    {
        // The parent folder is never created, so the recording cannot be opened. An early refusal
        // spares the player from finishing a run whose recording is then lost.
        string target = Path.Combine(m_dataDir.Path, file);

        (int code, string err) = GameProcess.Run("--headless", "--frames", "5", "--stage", "1-1", "--record", target, "--data-dir", m_dataDir.Path);

        Assert.Equal(2, code);
        Assert.Contains("--record", err);
        Assert.False(File.Exists(Path.Combine(m_dataDir.Path, "log.txt")), "the game started");
    }

    [Fact]
    public void A_recorded_solution_run_is_itself_a_solution_that_wins()
    {
        string recorded = Path.Combine(m_dataDir.Path, "L01-S1.solution");
        (int code, string err) = GameProcess.Run("--headless", "--frames", "400", "--stage", "1-1", "--solution", "--record", recorded, "--data-dir", m_dataDir.Path);
        Assert.True(code == 0, err);

        // Loading proves that the recording is well formed, and playing it afterwards proves that
        // it still wins; a file could pass the first check and fail the second.
        var solution = Dreamdig.Game.DevTools.StageSolution.Load(recorded, ShippedStages.SceneNames);

        Assert.Equal("L01-S1", solution.Stage);
        Assert.True(SolutionRun.Wins(solution, out string where), $"the recording does not win ({where})");
    }

    [Fact]
    public void List_components_prints_every_authorable_field_with_its_type_and_default()
    {
        (int code, string output) = GameProcess.RunForOutput("--list-components");

        Assert.Equal(0, code);
        Assert.Contains("World (component, HXGameplay.World)", output);
        // In these verbatim strings a doubled quote stands for one quote and \n is the regex
        // newline, so each pattern must match a whole line. The " +" parts accept any column
        // padding.
        Assert.Matches(@"\n  m_startText +text += ""Relax on the sofa...""\n", output);
        Assert.Matches(@"\n  diameter +number += 1.2\n", output);
        Assert.Matches(@"\n  m_destructibleTerrain +DestructibleTerrain \{""ref"": id\} += null\n", output);
        Assert.Contains("MultiSceneListData (asset", output);
    }
}
