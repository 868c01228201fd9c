using System.Collections;
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>
/// A pickup that flies onto the character who touches it (a hat, a scarf, something to hold) and stays fixed
/// to one of its attach points. It lies in the level a little larger than it will be worn, and shrinks to
/// its worn size on the way over.
/// </summary>
public sealed class Attachable : Pickupable
{
    public enum State
    {
        UNATTACHED = 0,
        MOVING_TO_POSITION = 1,
        ATTACHED = 2,
    }

    public enum AttachPosition
    {
        HEAD = 0,
        LEFT_HAND = 1,
        RIGHT_HAND = 2,
        NECK = 3,
    }

    public const float MOVE_TO_POSITION_DURATION = 0.4f;
    public static readonly Vector3 EFFECT_OFFSET = new(0f, 0f, -1f);

    [SerializeField] internal AttachPosition m_attachPosition = AttachPosition.HEAD;
    [SerializeField] internal GameObject? m_successVFX = null;
    [SerializeField] internal Rigidbody? m_rigidBody = null;
    [SerializeField] internal Collider?[] m_colliders = [];
    [SerializeField] internal Transform? m_visibleMesh = null;
    [SerializeField] internal float m_scaleMultiplier = 1f;
    [NonSerialized] internal State m_state = State.UNATTACHED;
    [NonSerialized] internal Transform? m_targetNode;
    [NonSerialized] internal float m_moveToPositionTimer;
    [NonSerialized] internal Vector3 m_initialScale = Vector3.One;

    public State CurrentState => m_state;

    public AttachPosition GetAttachPosition() => m_attachPosition;

    protected override void Start()
    {
        if (m_visibleMesh != null)
        {
            m_initialScale = m_visibleMesh.LocalScale;
            m_visibleMesh.LocalScale = m_initialScale * m_scaleMultiplier;
        }
    }

    protected override void OnTriggered(Item item)
    {
        if (item is Pawn pawn)
        {
            pawn.AttachAttachable(this);
        }
        else
        {
            DebugLog.Log("Trying to attach an attachable to a non-character");
        }
        DebugLog.Log("SUCCESS!");
        StartCoroutine(ShowSuccess());
    }

    private IEnumerator ShowSuccess()
    {
        yield return new WaitForSeconds(Collectable.VANISH_DELAY);
        Vector3 at = m_rigidBody != null ? m_rigidBody.Position : Transform.Position;
        SuccessEffect.Spawn(m_successVFX, at + EFFECT_OFFSET);
    }

    /// <summary>Stops being a loose body and starts its short flight onto <paramref name="node"/>.</summary>
    public void AttachToNode(Transform node)
    {
        if (m_rigidBody != null)
        {
            m_rigidBody.IsKinematic = true;
        }
        foreach (Collider? collider in m_colliders)
        {
            if (collider != null)
            {
                collider.Enabled = false;
            }
        }
        m_state = State.MOVING_TO_POSITION;
        m_targetNode = node;
        m_moveToPositionTimer = 0f;
    }

    protected override void Update()
    {
        if (m_state == State.MOVING_TO_POSITION && m_targetNode != null)
        {
            MoveToPosition(m_targetNode);
        }
    }

    /// <summary>Covers the share of the remaining way that this frame is of the remaining time, so it lands as the time runs out.</summary>
    private void MoveToPosition(Transform node)
    {
        float dt = Time.DeltaTime;
        float remaining = MOVE_TO_POSITION_DURATION - m_moveToPositionTimer;
        float f = remaining > 0f ? dt / remaining : 1f;
        if (f >= 1f)
        {
            Transform.SetParent(node, worldPositionStays: true);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            if (m_visibleMesh != null)
            {
                m_visibleMesh.LocalScale = m_initialScale;
            }
            m_state = State.ATTACHED;
            return;
        }
        float k = Math.Clamp(f, 0f, 1f);
        Transform.Position += (node.Position - Transform.Position) * k;
        Transform.Rotation = Quat.Slerp(Transform.Rotation, node.Rotation, f);
        if (m_visibleMesh != null)
        {
            m_visibleMesh.LocalScale += (m_initialScale - m_visibleMesh.LocalScale) * k;
        }
        m_moveToPositionTimer += dt;
    }
}
