using Dreamdig.Engine.InputSystem;
using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>A recorded run played back reaches the same physics state, to the bit, every time.</summary>
public sealed class RecordReplayTests
{
    [Theory]
    [InlineData("L01-S2")]
    [InlineData("L03-S3")]
    public void Two_replays_of_a_recorded_run_end_where_the_run_ended(string scene)
    {
        StageSolution solution = ShippedStages.Solution(scene);
        int frames = solution.LastFrame + 240;
        var script = new StringWriter();

        string original;
        using (var recorder = new RecordingInputSource(new SolutionPlayer(solution), script))
        {
            original = RunFor(scene, recorder, frames);
        }
        string first = RunFor(scene, ScriptedInputSource.Parse(script.ToString(), "recorded run"), frames);
        string second = RunFor(scene, ScriptedInputSource.Parse(script.ToString(), "recorded run"), frames);

        Assert.Contains(" down ", script.ToString());
        Assert.Equal(original, first);
        Assert.Equal(first, second);
    }

    private static string RunFor(string scene, IInputSource input, int frames)
    {
        using var run = new SolutionRun(scene, input);
        run.Host.RunFrames(frames);
        Assert.True(run.GoalReached, "the run did not reach the goal, so it shows little");
        return SolutionRun.PhysicsStateHash();
    }
}
