using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Buoyancy and water drag for one ragdoll body: under water it is lifted, more the deeper it is, braked,
/// and carried along when the water level moves. Out of water its drag goes back to none.
/// </summary>
public sealed class FloatIfUnderWater : Component
{
    [NonSerialized] internal Rigidbody? m_rigidBody;
    [NonSerialized] internal Vector3 m_floatForce;
    [NonSerialized] internal float m_verticalSpeedOfWater;
    [NonSerialized] internal float m_deltaVerticalSpeedOfWater;

    public Vector3 FloatForce => m_floatForce;

    public void SetRigidbody(Rigidbody rb)
    {
        m_rigidBody = rb;
        RefreshFloatForce();
    }

    protected override void FixedUpdate()
    {
        WaterBoxManager? water = Runtime.Services.Find<WaterBoxManager>();
        if (m_rigidBody == null || water == null)
        {
            return;
        }
        float depth = water.UnderWaterDistance(m_rigidBody.WorldCenterOfMass, out float waterSpeed);
        m_deltaVerticalSpeedOfWater = waterSpeed - m_verticalSpeedOfWater;
        m_verticalSpeedOfWater = waterSpeed;
        if (depth > 0f)
        {
            // A rising or sinking surface takes the body with it, whatever it weighs.
            m_rigidBody.AddForce(new Vector3(0f, m_deltaVerticalSpeedOfWater, 0f), ForceMode.VELOCITY_CHANGE);
            RefreshFloatForce();
            // Nothing at the surface, full strength from the attenuation depth down.
            float k = Mathf.Clamp01(depth / water.BuoyancyAttenuationDistance);
            m_rigidBody.AddForce(m_floatForce * k, ForceMode.FORCE);
            m_rigidBody.Drag = k * water.UnderwaterDrag;
        }
        else
        {
            m_rigidBody.Drag = 0f;
        }
    }

    /// <summary>Cancels gravity and adds the stage's buoyancy as an upward acceleration, for the body's mass now.</summary>
    private void RefreshFloatForce()
    {
        WaterBoxManager? water = Runtime.Services.Find<WaterBoxManager>();
        PhysicsScene? scene = PhysicsScene.Current;
        if (m_rigidBody == null || water == null || scene == null)
        {
            return;
        }
        m_floatForce = m_rigidBody.Mass * (water.Buoyancy * Vector3.UnitY - scene.Gravity);
    }
}
