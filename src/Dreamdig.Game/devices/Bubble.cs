using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A rising air bubble: it floats up with the stage's bubble buoyancy, rides the water when its level moves,
/// turns its quad to the camera, and vanishes once it comes close under the surface or leaves the water.
/// A bubble let out by an emitter goes back to it when it vanishes and is let out again later (see
/// <see cref="BubbleEmitter"/>); one placed on its own is destroyed.
/// </summary>
public sealed class Bubble : Component
{
    [SerializeField] internal Transform? m_quad = null;
    [NonSerialized] internal Transform? m_camera;
    [NonSerialized] internal Rigidbody? m_rigidbody;
    [NonSerialized] internal Vector3 m_floatForce;
    [NonSerialized] internal float m_verticalSpeedOfWater;
    [NonSerialized] internal float m_deltaVerticalSpeedOfWater;
    [NonSerialized] internal BubbleEmitter? m_emitter;
    [NonSerialized] private Renderer? m_quadRenderer;
    [NonSerialized] private bool m_gone;
    [NonSerialized] private bool m_facesCamera = true;
    [NonSerialized] private bool m_usesGravity = true;

    private WaterBoxManager? Water => Runtime.Services.Find<WaterBoxManager>();

    /// <summary>Rising in the water: let out and not yet vanished.</summary>
    public bool IsRising => IsActiveAndEnabled && !m_gone;

    public void SetSize(float size)
    {
        if (m_quad != null)
        {
            m_quad.LocalScale = new Vector3(size, size, size);
        }
    }

    protected override void Start() => TakeUpWaterTuning();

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
            Vanish();
        }
    }

    protected override void LateUpdate()
    {
        // A bubble turns to the camera from the frame after it is let out, as a new copy (which has not started
        // in the frame it is made) would.
        if (!m_facesCamera)
        {
            m_facesCamera = true;
            return;
        }
        if (m_camera != null)
        {
            Transform.LookAt(m_camera.Position);
        }
    }

    /// <summary>
    /// Gone from the player's view. Like a destroyed object it stays in play, drawn and simulated, until the end of
    /// the frame, so the rest of the frame's physics steps move it as they would have; its emitter then puts it away.
    /// </summary>
    private void Vanish()
    {
        if (m_gone)
        {
            return;
        }
        m_gone = true;
        if (m_emitter != null && m_emitter.TakeBack(this))
        {
            return;
        }
        Destroy(GameObject);
    }

    /// <summary>
    /// Taken out of play until it is let out again: neither drawn nor updated, its body at rest and asleep at
    /// <paramref name="keptAt"/>, out of reach of everything in the stage. It keeps its body: switching the object
    /// off would take the body out of the physics, and switching it on again would build a new one.
    /// </summary>
    internal void PutAway(Vector3 keptAt)
    {
        Enabled = false;
        m_quadRenderer ??= m_quad?.GameObject.GetComponent<Renderer>();
        if (m_quadRenderer != null)
        {
            m_quadRenderer.Enabled = false;
        }
        Transform.Position = keptAt;
        Transform.Rotation = Quaternion.Identity;
        if (m_rigidbody != null)
        {
            // Out of gravity, or it would fall, never still enough to sleep.
            m_usesGravity = m_rigidbody.UseGravity;
            m_rigidbody.UseGravity = false;
            m_rigidbody.Velocity = Vector3.Zero;
            m_rigidbody.AngularVelocity = Vector3.Zero;
            m_rigidbody.Sleep();
        }
    }

    /// <summary>
    /// Back in play at <paramref name="position"/> as a new copy of the template placed there would be: at rest,
    /// awake, unturned, its water state at zero and its tuning taken up again. The emitter sets its size.
    /// </summary>
    internal void LetOutAgain(Vector3 position)
    {
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        m_verticalSpeedOfWater = 0f;
        m_deltaVerticalSpeedOfWater = 0f;
        m_gone = false;
        m_facesCamera = false;
        if (m_rigidbody != null)
        {
            m_rigidbody.UseGravity = m_usesGravity;
            m_rigidbody.Velocity = Vector3.Zero;
            m_rigidbody.AngularVelocity = Vector3.Zero;
            m_rigidbody.WakeUp();
        }
        if (m_quadRenderer != null)
        {
            m_quadRenderer.Enabled = true;
        }
        Enabled = true;
        TakeUpWaterTuning();
    }

    private void TakeUpWaterTuning()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        m_camera = Runtime.Services.Find<CameraController>()?.Transform;
        RefreshFloatForce();
        if (m_rigidbody != null && Water != null)
        {
            m_rigidbody.Drag = Water.BubbleDrag;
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
