using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>A character stand-in for goal fixtures: kept disabled, it only counts how often a goal told it that it arrived.</summary>
public sealed class RecordingPawn : Pawn
{
    public int ReachedGoalCalls { get; private set; }

    public override void ReachedGoal() => ReachedGoalCalls++;
}
