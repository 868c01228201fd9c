using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Spikes for one ragdoll body: a body inside a spike box kills its character, loses its sideways and depth
/// motion and is braked harder the longer it has been impaled.
/// </summary>
public sealed class StopIfOnSpikes : Component
{
    /// <summary>Time on spikes over which the drag climbs from the stage's minimum to its maximum.</summary>
    public const float DRAG_INCREASE_DURATION = 3.0f;

    [NonSerialized] internal Rigidbody? m_rigidBody;
    [NonSerialized] internal Pawn? m_pawn;
    [NonSerialized] internal float m_impaledTimer;

    /// <summary>Seconds this body has spent on spikes; it never counts back down.</summary>
    public float ImpaledTime => m_impaledTimer;

    /// <summary>A body with no character (a prop on spikes) is braked but kills nobody.</summary>
    public void SetRigidbody(Rigidbody rb, Pawn? pawn)
    {
        m_rigidBody = rb;
        m_pawn = pawn;
    }

    protected override void FixedUpdate()
    {
        SpikeBoxManager? spikes = Runtime.Services.Find<SpikeBoxManager>();
        if (m_rigidBody == null || spikes == null || !(spikes.IsInSpikeBox(m_rigidBody.WorldCenterOfMass) > 0f))
        {
            return;
        }
        if (m_pawn != null)
        {
            m_pawn.Die();
        }
        Vector3 v = m_rigidBody.Velocity;
        m_rigidBody.AddForce(new Vector3(-v.X, 0f, -v.Z), ForceMode.VELOCITY_CHANGE);
        float k = Mathf.Clamp01(m_impaledTimer / DRAG_INCREASE_DURATION);
        m_rigidBody.Drag = spikes.SpikesMinDrag + (spikes.SpikesMaxDrag - spikes.SpikesMinDrag) * k;
        m_impaledTimer += Time.FixedDeltaTime;
    }
}
