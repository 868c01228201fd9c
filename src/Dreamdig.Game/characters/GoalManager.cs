using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>The goals of the stage being played, in the order they registered; emptied when the stage resets.</summary>
public sealed class GoalManager : Component
{
    private readonly List<Goal> m_goals = new();

    public IReadOnlyList<Goal> Goals => m_goals;

    protected override void Awake()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    public void RegisterGoal(Goal goal)
    {
        DebugLog.Log("Register goal " + goal.GameObject);
        m_goals.Add(goal);
    }

    /// <summary>The first registered goal still waiting for items, or null when every goal is complete.</summary>
    public Goal? NextTargetGoal()
    {
        foreach (Goal goal in m_goals)
        {
            // A goal whose scene went away without a reset is no target.
            if (goal != null && !goal.HasBeenTriggered())
            {
                return goal;
            }
        }
        return null;
    }

    private void GameplayEvents_ResetLevel() => m_goals.Clear();
}
