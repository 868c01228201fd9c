using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Game.Util;

/// <summary>
/// While the F3 overlay shows (or <see cref="m_forceOn"/> is set), the stage's colliders other than the sand are
/// drawn, whatever a moving body touches is drawn, and the sand's walkable ground is drawn in its areas.
/// Each goal gets a ring on its target point that keeps its size on screen.
/// It puts the drawing components on the stage's objects and switches them off again with the overlay.
/// </summary>
public sealed class DebugDrawingSwitch : Component
{
    private const int RESCAN_FRAMES = 30;

    public bool m_forceOn;
    private readonly List<Component> m_added = [];
    private readonly List<GoalMarker> m_markers = [];
    private bool m_on;
    private int m_framesToRescan;

    public bool IsOn => m_on;

    protected override void Update()
    {
        bool on = m_forceOn || Graphics.DebugOverlayVisible;
        if (on != m_on)
        {
            m_on = on;
            m_framesToRescan = 0;
            foreach (Component c in m_added)
            {
                if (c)
                {
                    c.Enabled = on;
                }
            }
            foreach (GoalMarker marker in m_markers)
            {
                if (marker)
                {
                    marker.GameObject.SetActive(on);
                }
            }
        }
        if (!m_on || m_framesToRescan-- > 0)
        {
            return;
        }
        // Stages load and characters spawn while the overlay is up: look again now and then.
        m_framesToRescan = RESCAN_FRAMES;
        m_added.RemoveAll(c => !c);
        int allButSand = ~LayerMask.GetMask("Sand");
        foreach (DestructibleTerrain terrain in FindObjectsOfType<DestructibleTerrain>())
        {
            Ensure<NavMeshRenderer>(terrain.GameObject);
        }
        foreach (Collider collider in FindObjectsOfType<Collider>())
        {
            GameObject root = collider.Transform.Root.GameObject;
            if (root.Scene == GameObject.Scene || (allButSand & (1 << collider.GameObject.Layer)) == 0 || IsTerrain(collider))
            {
                continue;
            }
            ColliderRenderer? renderer = root.GetComponent<ColliderRenderer>();
            if (renderer == null || !renderer.m_colliders.Contains(collider))
            {
                renderer ??= Ensure<ColliderRenderer>(root);
                // The slab's own walls would cover the whole stage: only what moves, triggers and props are drawn.
                renderer.Inisialise(allButSand, new Color(0.2f, 1f, 0.3f, 0.3f), new Color(1f, 0.2f, 1f, 0.3f), c => !IsTerrain(c));
            }
        }
        foreach (Rigidbody body in FindObjectsOfType<Rigidbody>())
        {
            Ensure<CollisionRenderer>(body.GameObject);
        }
        m_markers.RemoveAll(m => !m);
        foreach (Goal goal in FindObjectsOfType<Goal>())
        {
            if (!m_markers.Exists(m => m.m_goal == goal.Transform))
            {
                m_markers.Add(GoalMarker.Create(goal.Transform));
            }
        }
    }

    private static bool IsTerrain(Collider collider) => collider.GetComponentInParent<DestructibleTerrain>() != null;

    private T Ensure<T>(GameObject target) where T : Component, new()
    {
        T? existing = target.GetComponent<T>();
        if (existing != null)
        {
            return existing;
        }
        T added = target.AddComponent<T>();
        m_added.Add(added);
        return added;
    }
}
