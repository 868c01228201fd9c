using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>
/// On a ragdoll bone: when the bone is pulled further from its parent than its joint allows (it has caught
/// on the sand), its collider and those of the bones below it let go for a quarter of a second.
/// </summary>
public sealed class GotStuckChecker : Component
{
    public enum State
    {
        OK = 0,
        DISABLING_COLLIDERS = 1,
    }

    public const float MAX_STRETCH_ALLOWED = 0.1f;
    public const float COLLIDER_DISABLED_DURATION = 0.25f;

    [NonSerialized] internal Transform? m_parent;
    [NonSerialized] internal float m_distanceFromParent;
    [NonSerialized] internal State m_state = State.OK;
    [NonSerialized] internal Collider? m_collider;
    [NonSerialized] internal float m_timer;
    [NonSerialized] internal GotStuckChecker[] m_childBones = [];

    public State CurrentState => m_state;

    protected override void Awake()
    {
        m_parent = Transform.Parent;
        m_distanceFromParent = m_parent != null ? System.Numerics.Vector3.Distance(Transform.Position, m_parent.Position) : 0f;
        m_collider = GetComponent<Collider>();
        m_childBones = GetComponentsInChildren<GotStuckChecker>(true);
    }

    protected override void Update()
    {
        if (m_state == State.OK)
        {
            if (m_parent != null && System.Numerics.Vector3.Distance(Transform.Position, m_parent.Position) > m_distanceFromParent + MAX_STRETCH_ALLOWED)
            {
                foreach (GotStuckChecker bone in m_childBones)
                {
                    bone.LetGo();
                }
            }
            return;
        }
        m_timer += Time.DeltaTime;
        if (m_timer >= COLLIDER_DISABLED_DURATION)
        {
            DebugLog.Log("RestoreColliders " + GameObject.Name);
            if (m_collider != null)
            {
                m_collider.Enabled = true;
            }
            m_state = State.OK;
        }
    }

    /// <summary>Drops the collider for a while; a bone already letting go starts its wait again.</summary>
    private void LetGo()
    {
        if (m_collider != null)
        {
            m_collider.Enabled = false;
        }
        m_state = State.DISABLING_COLLIDERS;
        m_timer = 0f;
    }
}
