using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>The goals of the stages being played, in the order they registered; each stage keeps its own, so they go when it unloads.</summary>
public sealed class GoalManager : Component
{
    public IReadOnlyList<Goal> Goals => SceneRegistry<Goal>.InLoadedScenes(Runtime.Scenes);

    protected override void Awake() => Runtime.Services.Add(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    /// <summary>Adds the goal to the goals of the stage it belongs to.</summary>
    public void RegisterGoal(Goal goal)
    {
        DebugLog.Log("Register goal " + goal.GameObject);
        SceneRegistry<Goal>.Of(goal).Add(goal);
    }

    /// <summary>The first registered goal still waiting for items, or null when every goal is complete.</summary>
    public Goal? NextTargetGoal()
    {
        foreach (SceneRegistry<Goal> stage in Runtime.Scenes.Services<SceneRegistry<Goal>>())
        {
            foreach (Goal goal in stage.Items)
            {
                if (!goal.HasBeenTriggered())
                {
                    return goal;
                }
            }
        }
        return null;
    }

    /// <summary>The first registered goal that has been completed, or null while none has.</summary>
    public Goal? ReachedGoal()
    {
        foreach (SceneRegistry<Goal> stage in Runtime.Scenes.Services<SceneRegistry<Goal>>())
        {
            foreach (Goal goal in stage.Items)
            {
                if (goal.HasBeenTriggered())
                {
                    return goal;
                }
            }
        }
        return null;
    }
}
