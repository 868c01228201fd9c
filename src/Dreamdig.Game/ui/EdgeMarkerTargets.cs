using Dreamdig.Engine;
using Dreamdig.Game.Characters;

namespace HXUserInterface;

/// <summary>
/// Gives the stage's characters, balls and stars a marker of the on-screen indicators beside it, so one the
/// camera cannot see (a tall stage, the zoomed camera) is shown at the screen's edge in its direction.
/// A thing joins as soon as its stage holds it and leaves when it is gone (a star taken, a stage unloaded).
/// </summary>
public sealed class EdgeMarkerTargets : Component
{
    [SerializeField] internal OnScreenIndicators? m_indicators = null;
    [SerializeField] internal int m_characterTemplate = 0;
    [SerializeField] internal int m_ballTemplate = 0;
    [SerializeField] internal int m_starTemplate = 0;
    [NonSerialized] private readonly HashSet<Transform> m_followed = new();
    [NonSerialized] private bool m_missingLogged;

    protected override void LateUpdate()
    {
        if (m_indicators == null)
        {
            if (!m_missingLogged)
            {
                m_missingLogged = true;
                DebugLog.LogWarning($"edge markers on {GameObject.Name} have no on-screen indicators to drive");
            }
            return;
        }
        DropGone();
        foreach (SceneRegistry<Pawn> stage in Runtime.Scenes.Services<SceneRegistry<Pawn>>())
        {
            foreach (Pawn pawn in stage.Items)
            {
                Follow(pawn.m_hipsRigidbody != null ? pawn.m_hipsRigidbody.Transform : pawn.Transform, m_characterTemplate);
            }
        }
        foreach (SceneRegistry<Ball> stage in Runtime.Scenes.Services<SceneRegistry<Ball>>())
        {
            foreach (Ball ball in stage.Items)
            {
                Follow(ball.Transform, m_ballTemplate);
            }
        }
        foreach (SceneRegistry<Star> stage in Runtime.Scenes.Services<SceneRegistry<Star>>())
        {
            foreach (Star star in stage.Items)
            {
                Follow(star.Transform, m_starTemplate);
            }
        }
    }

    private void Follow(Transform target, int template)
    {
        if (m_followed.Add(target))
        {
            m_indicators!.AddTarget(target, false, template);
        }
    }

    private void DropGone()
    {
        IReadOnlyList<OnScreenIndicatorTargetData> targets = m_indicators!.Targets;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            Transform? target = targets[i].target;
            if (target is null || (!target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy))
            {
                continue;
            }
            m_followed.Remove(target);
            m_indicators.RemoveTarget(target);
        }
    }

    protected override void OnDestroy() => m_indicators?.ClearAllTargets();
}
