using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Turns a spool's hinge motor with the arrow keys, or with the on-screen winch buttons that press for a
/// touch player: down turns it at −<see cref="speed"/>, up at +<see cref="speed"/>, neither stops it. Down
/// wins when both are held. The motor's force and free spin stay as authored.
/// </summary>
public sealed class SpoolController : Component
{
    [SerializeField] internal float speed = 80f;

    [NonSerialized] private HingeJoint? m_joint;
    [NonSerialized] private bool m_started;

    /// <summary>Held by an on-screen control, as if the up or down arrow were.</summary>
    public bool UpHeld { get; set; }

    public bool DownHeld { get; set; }

    public HingeJoint? Joint => m_joint;

    protected override void Start()
    {
        m_started = true;
        if (GameObject.Scene != null)
        {
            // The game screen's winch buttons find the loaded stage's spool here.
            SceneRegistry<SpoolController>.Of(this).Add(this);
        }
        m_joint = GetComponent<HingeJoint>();
        if (m_joint == null)
        {
            DebugLog.Log($"spool controller '{GameObject.HierarchyPath}' has no hinge joint on its object; the keys turn nothing");
        }
    }

    protected override void Update()
    {
        if (!m_started || m_joint == null)
        {
            return;
        }
        JointMotor motor = m_joint.Motor;
        if (DownHeld || Input.GetKey(KeyCode.DownArrow))
        {
            motor.TargetVelocity = -speed;
        }
        else if (UpHeld || Input.GetKey(KeyCode.UpArrow))
        {
            motor.TargetVelocity = speed;
        }
        else
        {
            motor.TargetVelocity = 0f;
        }
        m_joint.Motor = motor;
    }
}
