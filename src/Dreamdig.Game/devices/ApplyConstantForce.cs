using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>Pushes its own body with a constant force on every physics step.</summary>
public sealed class ApplyConstantForce : Component
{
    [SerializeField] internal Vector3 m_force = Vector3.Zero;
    [NonSerialized] internal Rigidbody? m_rigidBody;

    protected override void Start() => m_rigidBody = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => m_rigidBody?.AddForce(m_force, ForceMode.FORCE);
}
