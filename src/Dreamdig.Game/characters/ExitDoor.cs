using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>A door that swings open as soon as a goal of the stage has everything it wanted.</summary>
public sealed class ExitDoor : Component
{
    public const string OPEN_STATE = "Door_Open_01";

    [SerializeField] internal Animator? m_animator = null;

    protected override void Awake()
    {
        GameplayEvents.GoalReachedEvent += GameplayEvents_GoalReachedEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GoalReachedEvent -= GameplayEvents_GoalReachedEvent;
    }

    private void GameplayEvents_GoalReachedEvent()
    {
        if (m_animator == null)
        {
            return;
        }
        // The goal is mid-announcement: a door authored without its open state must not stop the stage completing.
        if (!m_animator.HasState(OPEN_STATE))
        {
            DebugLog.LogError($"ExitDoor on '{GameObject.HierarchyPath}': its animator has no state \"{OPEN_STATE}\"");
            return;
        }
        m_animator.Play(OPEN_STATE, -1, 0f);
    }
}
