/*
 * Each listed stage is played twice on real physics: once with its whole solution, which must win
 * and advance the saved progress, and once without the last action, which must not win. A separate
 * check reads the solution files on disk and confirms that each parses and sits under the name
 * expected for the stage it solves.
 */
using Dreamdig.Game.DevTools;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>Every stage of the level list is won by the solution shipped beside it, on the real physics.</summary>
public sealed class StageSolutionTests
{
    public static TheoryData<string> Stages => ShippedStages.Scenes();

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_is_won_by_its_solution(string scene)
    {
        StageSolution solution = ShippedStages.Solution(scene);
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(scene, player);

        bool won = run.PlayThrough(player, solution, out string where);

        Assert.True(won, $"{solution.File}: playing it does not reach the goal ({where})");
        // A star rewards a harder dig than the plain way to the bed, so the plain way passes them all by.
        Assert.True(HXGameplay.GameManager.Instance.StarsTaken == 0,
            $"{solution.File} takes {HXGameplay.GameManager.Instance.StarsTaken} of the stage's {HXGameplay.GameManager.Instance.StarsInStage} stars on its way");
        // Reaching the goal and completing the stage are separate events, so the run gets up to
        // 180 more frames before the screen and progress are checked.
        Assert.True(run.Host.RunUntil(() => run.StageCompleted, 3 * 60), "the goal was reached but the stage was not completed");
        Assert.IsType<LevelCompleteScreen>(ScreenManager.Instance.GetCurrentScreen());
        (int level, int stage, _) = ShippedStages.List.Stages().Single(s => s.Scene == scene);
        (int, int) next = stage + 1 < ShippedStages.List.StageCount(level) ? (level, stage + 1) : (level + 1, 0);
        ProgressManagerAccess progress = Umbrella.GameCore.ProgressManager;
        // In a level of three stages, winning stage index 1 of level 0 expects (0, 2), and winning
        // index 2 expects (1, 0). The last stage of the list expects the level after it.
        Assert.Equal(next, (progress.GetCurrentLevel(), progress.GetCurrentStage()));
        // The stored value is checked as well as the live one. The default of -1 can't match a
        // stage index, so a missing key fails.
        Assert.Equal(next.Item2, Umbrella.Core.GetInt(ProgressManager.STAGE_INDEX_KEY, -1));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Without_its_last_stroke_the_solution_does_not_win(string scene)
    {
        StageSolution solution = ShippedStages.Solution(scene).WithoutLastAction();

        bool won = SolutionRun.Wins(solution, out string where);

        Assert.False(won, $"{solution.File}: the goal is reached without the last stroke ({where}); the stage solves itself too easily");
    }

    [Fact]
    public void Every_solution_file_belongs_to_a_stage_of_the_level_list()
    {
        // Problems are gathered rather than asserted one at a time, so one run reports every bad
        // file.
        var problems = new List<string>();
        foreach (string file in Directory.GetFiles(ShippedStages.ScenesDirectory, "*" + StageSolution.FILE_EXTENSION))
        {
            try
            {
                StageSolution solution = StageSolution.Load(file, ShippedStages.SceneNames);
                // A file can parse well and still name another stage, in which case that stage's
                // expected path differs from this one.
                if (StageSolution.FileFor(solution.Stage) != file)
                {
                    problems.Add($"{file}:{solution.StageLine}: solves {solution.Stage}, whose solution is {StageSolution.FileFor(solution.Stage)}");
                }
            }
            catch (SolutionException e)
            {
                problems.Add(e.Message);
            }
        }
        Assert.Empty(problems);
    }
}
