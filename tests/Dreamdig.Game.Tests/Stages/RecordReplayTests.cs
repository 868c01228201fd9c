/*
 * Runs are recorded, played back and compared by a hash of the final physics state or by their
 * parsed events. One recorder writes a raw input script and the other writes a solution, and both
 * wrap an input source that drives the run. The recorder is disposed before its text is read, then
 * the text is parsed into a new source or solution. Runs whose hashes are compared get the same
 * scene and frame count.
 */
using System.Numerics;
using Dreamdig.Engine;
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
        // Runs go on for 240 frames past the solution's last one, giving the ball time to reach
        // the goal. All three must use this same count, or their states would be hashed at
        // different moments.
        int frames = solution.LastFrame + 240;
        var script = new StringWriter();

        string original;
        using (var recorder = new RecordingInputSource(new SolutionPlayer(solution), script))
        {
            original = RunFor(scene, recorder, frames);
        }
        string first = RunFor(scene, ScriptedInputSource.Parse(script.ToString(), "recorded run"), frames);
        // Parsed afresh so that the second replay starts from an unread script.
        string second = RunFor(scene, ScriptedInputSource.Parse(script.ToString(), "recorded run"), frames);

        // Guards against an empty recording, which would leave the replays with no pointer press
        // to reproduce.
        Assert.Contains(" down ", script.ToString());
        Assert.Equal(original, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_solution_recorded_with_a_key_held_writes_it_held_from_the_frame_it_went_down_to_the_frame_it_came_up()
    {
        const string scene = "L01-S1";
        StageSolution shipped = ShippedStages.Solution(scene);
        // With a last frame of 300, this holds the arrow from 305 to 345 and presses R at 360, so
        // the two keys never overlap.
        string text = File.ReadAllText(shipped.File) + $"\n{shipped.LastFrame + 5} hold UpArrow 40\n{shipped.LastFrame + 60} key R\n";
        StageSolution played = StageSolution.Parse(text, "held.solution", ShippedStages.SceneNames);
        var recorded = new StringWriter();

        using (var recorder = new SolutionRecorder(new SolutionPlayer(played), recorded, scene))
        {
            using var run = new SolutionRun(scene, recorder);
            run.Host.RunFrames(played.LastFrame + 120);
        }
        StageSolution again = StageSolution.Parse(recorded.ToString(), "recorded.solution", ShippedStages.SceneNames);

        Assert.Contains("keydown UpArrow", recorded.ToString());
        // Only key events are compared, by frame, kind and key. Strokes carry no key and are
        // covered by the action count alone.
        var keys = (StageSolution s) => s.Events.Where(e => e.Key != KeyCode.None).Select(e => (e.Frame, e.Kind, e.Key)).ToArray();
        Assert.Equal(keys(played), keys(again));
        Assert.Equal(played.ActionCount, again.ActionCount);
    }

    /// <summary>Another source's input with the pointer moved by a fraction of the screen: the same hand, pressing elsewhere.</summary>
    private sealed class ShiftedPointer(IInputSource inner, Vector2 shift) : IInputSource
    {
        public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
        {
            inner.Poll(frameNumber, screenWidth, screenHeight, frame);
            // The inner source must be polled first, because the shift is added to the position it
            // leaves. On a 1000 by 2000 screen, a shift of (-0.2, -0.35) moves the pointer by
            // (-200, -700) pixels.
            frame.PointerPosition += shift * new Vector2(screenWidth, screenHeight);
        }
    }

    [Fact]
    public void A_joystick_run_recorded_as_a_solution_replays_to_the_same_end()
    {
        const string scene = "Steer-1";
        StageSolution shipped = ShippedStages.Solution(scene);
        int frames = shipped.LastFrame + 240;
        var recorded = new StringWriter();

        string original;
        using (var recorder = new SolutionRecorder(new ShiftedPointer(new SolutionPlayer(shipped), new Vector2(-0.2f, -0.35f)), recorded, scene))
        {
            original = RunFor(scene, recorder, frames);
        }
        StageSolution again = StageSolution.Parse(recorded.ToString(), "recorded.solution", ShippedStages.SceneNames);
        string replayed = RunFor(scene, new SolutionPlayer(again), frames);

        // The pushes must be written as two joystick actions and not as raw presses; that is why a
        // different press point can still replay to the same end.
        Assert.Equal(2, recorded.ToString().Split('\n').Count(l => l.Contains(" joystick ")));
        Assert.DoesNotContain(" down ", recorded.ToString());
        Assert.Equal(shipped.ActionCount, again.ActionCount);
        Assert.Equal(original, replayed);
    }

    private static string RunFor(string scene, IInputSource input, int frames)
    {
        using var run = new SolutionRun(scene, input);
        run.Host.RunFrames(frames);
        Assert.True(run.GoalReached, "the run did not reach the goal, so it shows little");
        // The hash takes no run as argument, so it has to be read here, before the run is disposed
        // on return.
        return SolutionRun.PhysicsStateHash();
    }
}
