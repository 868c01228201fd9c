/*
 * Checks that StageSolution.Parse and SolutionRun.Wins refuse a faulty solution with a message
 * that starts with file and line, and that the last action can be dropped from a sound one. Parse
 * finds what the text and the list of scene names can show, such as bad numbers, frames out of
 * order and keys never released. Faults that depend on the stage itself, like a missing joystick
 * or a point off the screen, come out only when Wins replays the solution.
 */
using Dreamdig.Engine;
using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>A solution that cannot be what it claims is refused with its file and the line at fault.</summary>
public sealed class BadSolutionTests
{
    private const string FILE = "Broken.solution";

    [Theory]
    [InlineData("stage NoSuchStage\n120 stroke 3 13 6 4\n", 1, "'NoSuchStage' is not a stage of the level list")]
    [InlineData("# only a comment\nstage L01-S1\n\n", 2, "has no strokes")]
    [InlineData("stage L01-S1\n120 key Space\n", 1, "has no strokes")]
    [InlineData("120 stroke 3 13 6 4\n", 1, "starts with \"stage")]
    [InlineData("stage L01-S1\n120 tap 5 2\n100 stroke 3 13 6 4\n", 3, "frame 100 comes before frame 121")]
    [InlineData("stage L01-S1\n120 stroke 3 13 6 4\n190 up\n", 3, "'up' without a pointer held down")]
    [InlineData("stage L01-S1\n120 down 3 13\n121 move 3 12\n", 2, "never let go")]
    [InlineData("stage L01-S1\n120 stroke 3 13\n", 2, "two or more points")]
    [InlineData("stage L01-S1\n120 stroke 3 13 six 4\n", 2, "pairs of numbers")]
    [InlineData("stage L01-S1\n120 wiggle 3 13\n", 2, "unknown input 'wiggle'")]
    [InlineData("stage L01-S1\n120 tap 5 2\n130 key Banana\n", 3, "unknown key 'Banana'")]
    [InlineData("stage L01-S1\n0 tap 5 2\n", 2, "frame of play of 1 or more")]
    [InlineData("stage Steer-1\n120 joystick 40 1\n", 2, "each a number of frames and a stick x and y")]
    [InlineData("stage Steer-1\n120 joystick 0 1 0\n", 2, "lasts a number of frames of 1 or more")]
    [InlineData("stage Steer-1\n120 joystick 40 1.5 0\n", 2, "from -1 to 1 each way")]
    [InlineData("stage Steer-1\n120 joystick 40 0 1\n150 tap 5 2\n", 3, "frame 150 comes before frame 161")]
    [InlineData("stage L01-S1\n120 tap 5 2\n130 keyup UpArrow\n", 3, "'keyup' of UpArrow, which is not held down")]
    [InlineData("stage L01-S1\n120 keydown UpArrow\n130 tap 5 2\n", 2, "UpArrow is held down here and never let go")]
    [InlineData("stage L01-S1\n120 keydown UpArrow\n125 hold UpArrow 10\n", 3, "UpArrow is still held from line 2")]
    [InlineData("stage L01-S1\n120 tap 5 2\n130 hold UpArrow 0\n", 3, "number of frames of 1 or more")]
    [InlineData("stage L01-S1\n120 tap 5 2\n130 hold UpArrow\n", 3, "a key name and a number of frames")]
    [InlineData("stage L01-S1\n120 tap 5 2\n130 keydown Banana\n", 3, "unknown key 'Banana'")]
    public void A_broken_solution_names_its_file_and_line(string text, int line, string reason)
    {
        var e = Assert.Throws<SolutionException>(() => StageSolution.Parse(text, FILE, ShippedStages.SceneNames));

        Assert.StartsWith($"{FILE}:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_joystick_push_on_a_stage_without_a_joystick_stops_the_replay_at_its_line()
    {
        // Parse accepts this, as the push is well formed; the exception has to come from the
        // replay.
        StageSolution solution = StageSolution.Parse("stage L01-S1\n120 joystick 30 0 -1\n", FILE, ShippedStages.SceneNames);

        var e = Assert.Throws<SolutionException>(() => SolutionRun.Wins(solution, out _));

        Assert.StartsWith($"{FILE}:2: ", e.Message);
        Assert.Contains("no joystick", e.Message);
    }

    [Fact]
    public void A_point_off_the_screen_stops_the_replay_at_its_line()
    {
        StageSolution solution = StageSolution.Parse("stage L01-S1\n# dig far off to the right\n120 stroke 3 13.8 60 4.5\n", FILE, ShippedStages.SceneNames);

        var e = Assert.Throws<SolutionException>(() => SolutionRun.Wins(solution, out _));

        Assert.StartsWith($"{FILE}:3: ", e.Message);
        Assert.Contains("off the screen", e.Message);
    }

    [Fact]
    public void Leaving_out_the_last_stroke_keeps_the_others_with_their_frames()
    {
        // The stroke, the key and the tap count as one action each, although an action can give
        // several events.
        StageSolution solution = StageSolution.Parse("stage L03-S3\n120 stroke 2 13.8 2 13.2\n130 key A\n140 tap 5 2\n", FILE, ShippedStages.SceneNames);

        StageSolution shorter = solution.WithoutLastAction();

        Assert.Equal(3, solution.ActionCount);
        Assert.Equal(2, shorter.ActionCount);
        // The shorter event list must equal the start of the full one, so dropping the tap may not
        // shift or rebuild earlier events. The last frame falls back to 130, where the key is
        // pressed.
        Assert.Equal(solution.Events.Take(shorter.Events.Count), shorter.Events);
        Assert.Equal(130, shorter.LastFrame);
    }

    [Fact]
    public void A_held_key_is_one_action_whose_release_goes_with_its_press()
    {
        // The key is held across the stroke: leaving out the stroke keeps the key, leaving out the key takes both its lines.
        StageSolution solution = StageSolution.Parse("stage L03-S3\n120 keydown UpArrow\n130 stroke 2 13.8 2 13.2\n200 keyup UpArrow\n210 hold DownArrow 30\n", FILE, ShippedStages.SceneNames);

        // Four lines make three actions, because keydown and keyup belong together. The last frame
        // is 240, from the hold that starts at 210 and lasts 30 frames.
        Assert.Equal(3, solution.ActionCount);
        Assert.Equal(240, solution.LastFrame);
        StageSolution withoutHold = solution.WithoutLastAction();
        Assert.DoesNotContain(withoutHold.Events, e => e.Key == KeyCode.DownArrow);
        // Both the press and the release of the other key must still be there.
        Assert.Equal(2, withoutHold.Events.Count(e => e.Key == KeyCode.UpArrow));
        // The stroke goes next, although the key's release at 200 comes later: the key's action
        // began at 120, before the stroke at 130. Dropping the last event instead would leave the
        // key held down.
        StageSolution keyOnly = withoutHold.WithoutLastAction();
        Assert.Equal(new[] { SolutionEventKind.KEY_DOWN, SolutionEventKind.KEY_UP }, keyOnly.Events.Select(e => e.Kind));
        Assert.Equal(new[] { 120, 200 }, keyOnly.Events.Select(e => e.Frame));
    }
}
