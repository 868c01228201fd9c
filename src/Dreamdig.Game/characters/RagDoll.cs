using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Characters;

/// <summary>
/// The ragdoll's bodies as one: what a goal or pickup touching a limb finds its character through, and
/// where wind pushes the whole figure.
/// </summary>
public sealed class RagDoll : Component
{
    /// <summary>A wind of one unit per second pushes each body with this many newtons.</summary>
    public const float WIND_FORCE_SCALE = 30f;

    [SerializeField] internal Pawn? m_pawn = null;
    private Rigidbody[] m_rigidBodies = Array.Empty<Rigidbody>();

    public IReadOnlyList<Rigidbody> RigidBodies => m_rigidBodies;

    public Pawn? Pawn() => m_pawn != null ? m_pawn : null;

    protected override void Start()
    {
        m_rigidBodies = GetComponentsInChildren<Rigidbody>(true).ToArray();
    }

    public void ApplyWindForce(Vector3 windForce)
    {
        if (Vector3.DistanceSquared(windForce, Vector3.Zero) < 1e-10f)
        {
            return;
        }
        foreach (Rigidbody body in m_rigidBodies)
        {
            body.AddForce(windForce * WIND_FORCE_SCALE, ForceMode.FORCE);
        }
    }

    /// <summary>Puts every ragdoll body's object on <paramref name="layer"/>.</summary>
    public void SetLayer(int layer)
    {
        foreach (Rigidbody body in GetComponentsInChildren<Rigidbody>(true))
        {
            body.GameObject.Layer = layer;
        }
    }
}
