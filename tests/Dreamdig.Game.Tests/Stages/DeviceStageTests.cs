using Dreamdig.Game.DevTools;

namespace Dreamdig.Game.Tests.Stages;

/// <summary>
/// Stages built round a device cannot be won by digging as if the device were not there: each play here
/// is the shipped solution's dig without what it does about the device.
/// </summary>
public sealed class DeviceStageTests
{
    public static TheoryData<string, string> PlaysIgnoringTheDevice => new()
    {
        // The same dig from the pool's floor, but the valve left shut: the ball floats above the tunnel.
        { "L02-S2", "150 stroke 2.5 8.8 2.5 5.5 6 3.3" },
        // Round the stone from above and down to the bed from its far side, keeping out of the air stream.
        { "Fan-1", "120 stroke 1.6 12.3 7.8 12.6 8.8 10.5 8.6 9.2 6.2 8.6" },
        // Straight down to the bed: the character lands on the trap door and drops onto the spikes.
        { "TrapDoor-1", "120 stroke 5 13.8 5 3.3" },
        // A tunnel from the bottom of the lift's shaft up to the bed: a ball does not roll uphill.
        { "Rail-1", "120 stroke 2.9 2.6 5.5 4.8 6.8 7.6" },
        // Up and across towards the bed but short of the spikes: the balloon holds the ball up by the ceiling.
        { "Balloon-1", "120 stroke 6.6 9.2 8.2 8.6 8.2 3.6" },
        // The way from the gap to the bed, but the ball dropped on the see-saw's left arm: it tips left and
        // rolls the ball off into the hall's dead end.
        { "SeeSaw-1", "120 stroke 8.4 4.6 8.2 3.3\n160 stroke 6.2 13.8 3.3 9.4" },
        // The shaft under the hanging character dug, but no rope let out: it hangs on the winch over the bed.
        { "Winch-1", "120 stroke 5 10.4 5 3.3" },
        // The way down from the gap and the ball's tunnel, but the spiked weight left buried: the crate holds.
        { "Crate-1", "200 stroke 5 6.6 5 3.4\n260 stroke 1.6 13.8 3 9.5 4.6 8.8" },
        // The character led into the left drill's shaft: that drill bores down into the spike pit, not the
        // bed, and the character drops onto the spikes.
        { "Drill-2", "120 stroke 5 13.8 3.2 11" },
        // Straight down from the character instead of over the wall into the drill's shaft: it drops onto the
        // spikes at the foot of the wall.
        { "Drill-5", "120 stroke 2 13.8 2.5 4" },
        // The drill's route dug by a finger from under the ball to the bed: on this stage a finger digs nothing
        // (its presses are the joystick's), and this drag pushes the drill away from the ball.
        { "Steer-1", "120 stroke 2 13.8 2 10 7.5 2.5" },
        // The way out of the shaft dug, but the valve left shut: no water, no bubbles, and the stone ball stays
        // at the bottom of the shaft.
        { "Bubbles-1", "420 stroke 2.4 10.7 7.6 8.2" },
        // The same two strokes at the same pace without holding S: the ball has rolled past and off the slab
        // before the way down reaches the ramp.
        { "Slowmo-1", "121 stroke 1.3 13.8 1.3 12.9\n240 stroke 5 3.3 5 6 5.3 9.6" },
        // The ball's way down to the pit's rim dug, but the plank left under its plug: no bridge, and the ball
        // drops into the pit.
        { "Catch-1", "300 stroke 1.5 13.8 1.8 11 2.9 9.2" },
        // Over the top of the pit and down to the bed's hall, leaving the plank alone: the roof keeps it out.
        { "Catch-1", "120 stroke 1.5 13.8 4 13 7.5 11.5 8 10" },
    };

    [Theory]
    [MemberData(nameof(PlaysIgnoringTheDevice))]
    public void Digging_as_if_the_device_were_not_there_does_not_win(string scene, string play)
    {
        StageSolution solution = StageSolution.Parse($"stage {scene}\n{play}\n", scene + " (ignoring its device)", ShippedStages.SceneNames);

        bool won = SolutionRun.Wins(solution, out string where);

        Assert.False(won, $"{scene} is won without its device ({where})");
    }
}
