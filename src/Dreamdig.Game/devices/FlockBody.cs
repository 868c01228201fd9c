using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A rigid body that can lead a flock or be steered by one: the steering sets its ground velocity (x and z)
/// and leaves its vertical velocity to gravity and contacts, so a member still falls and climbs slopes.
/// </summary>
public sealed class FlockBody : Component, IFlockLead, IFlockableAgent
{
    [NonSerialized] internal Rigidbody? m_rigidBody;

    protected override void Awake()
    {
        m_rigidBody = GetComponent<Rigidbody>();
        if (m_rigidBody == null)
        {
            DebugLog.LogWarning($"flock body {GameObject.Name} has no rigid body; it cannot be steered");
        }
    }

    public Vector3 GetVelocity() => m_rigidBody?.Velocity ?? Vector3.Zero;

    public Transform GetTransform() => Transform;

    public Vector3 GetCurrentVelocity() => GetVelocity();

    public void SetVelocity(Vector3 velocity)
    {
        if (m_rigidBody == null || m_rigidBody.IsKinematic)
        {
            return;
        }
        m_rigidBody.Velocity = new Vector3(velocity.X, m_rigidBody.Velocity.Y, velocity.Z);
    }
}
