using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>An item that counts how often a goal told it that it arrived.</summary>
public sealed class RecordingItem : Item
{
    public int ReachedGoalCalls { get; private set; }

    public override void ReachedGoal() => ReachedGoalCalls++;
}
