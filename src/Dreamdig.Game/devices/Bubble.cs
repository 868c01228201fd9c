using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Cameras;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A rising air bubble: it floats up with the stage's bubble buoyancy, rides the water when its level moves,
/// turns its quad to the camera, and vanishes once it comes close under the surface or leaves the water.
/// </summary>
public sealed class Bubble : Component
{
    [SerializeField] internal Transform? m_quad = null;
    [NonSerialized] internal Transform? m_camera;
    [NonSerialized] internal Rigidbody? m_rigidbody;
    [NonSerialized] internal Vector3 m_floatForce;
    [NonSerialized] internal float m_verticalSpeedOfWater;
    [NonSerialized] internal float m_deltaVerticalSpeedOfWater;

    private WaterBoxManager? Water => Runtime.Services.Find<WaterBoxManager>();

    public void SetSize(float size)
    {
        if (m_quad != null)
        {
            m_quad.LocalScale = new Vector3(size, size, size);
        }
    }

    protected override void Start()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        m_camera = Runtime.Services.Find<CameraController>()?.Transform;
        RefreshFloatForce();
        if (m_rigidbody != null && Water != null)
        {
            m_rigidbody.Drag = Water.BubbleDrag;
        }
    }

    protected override void FixedUpdate()
    {
        WaterBoxManager? water = Water;
        if (water == null || m_rigidbody == null)
        {
            return;
        }
        float depth = water.UnderWaterDistance(Transform.Position, out float waterSpeed);
        m_deltaVerticalSpeedOfWater = waterSpeed - m_verticalSpeedOfWater;
        m_verticalSpeedOfWater = waterSpeed;
        if (depth > water.BubbleSurfaceOffset)
        {
            m_rigidbody.AddForce(new Vector3(0f, m_deltaVerticalSpeedOfWater, 0f), ForceMode.VELOCITY_CHANGE);
            RefreshFloatForce();
            m_rigidbody.AddForce(m_floatForce, ForceMode.FORCE);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    protected override void LateUpdate()
    {
        if (m_camera != null)
        {
            Transform.LookAt(m_camera.Position);
        }
    }

    private void RefreshFloatForce()
    {
        WaterBoxManager? water = Water;
        PhysicsScene? scene = PhysicsScene.Current;
        if (m_rigidbody == null || water == null || scene == null)
        {
            return;
        }
        m_floatForce = m_rigidbody.Mass * (water.BubbleBuoyancy * Vector3.UnitY - scene.Gravity);
    }
}
