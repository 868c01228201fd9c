using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using HXCore;

namespace Dreamdig.Game.Characters;

/// <summary>
/// What a rolling ball sounds like: a bump when it hits something hard enough, and a rumble while it
/// rolls along a surface, louder and higher the faster it goes.
/// </summary>
public sealed class BallSounds : Component
{
    [SerializeField] internal float m_bumpSpeed = 1.5f;
    [SerializeField] internal float m_fullBumpSpeed = 6f;
    [SerializeField] internal float m_rollSpeed = 0.4f;
    [SerializeField] internal float m_fullRollSpeed = 5f;

    private Rigidbody? m_body;
    private SoundLoop? m_roll;
    // Colliders the ball touches now, from the contact starts and ends. Not a per-step "still touching" callback:
    // the engine makes a fresh contact record for every one of those, every physics step, as long as the ball rests.
    // A contact ends a few steps after the colliders part, so a ball bouncing along keeps its rumble.
    private int m_touching;

    public bool IsRolling => m_roll?.IsPlaying ?? false;

    protected override void Awake()
    {
        m_body = GetComponent<Rigidbody>();
        m_roll = new SoundLoop(GameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        m_touching++;
        float speed = collision.RelativeVelocity.Length();
        if (speed >= m_bumpSpeed)
        {
            GameAudio.PlayOneShot(sounds => sounds.BallBump, Mathf.Clamp01(speed / m_fullBumpSpeed));
        }
    }

    protected override void OnCollisionExit(Collision collision) => m_touching = Math.Max(0, m_touching - 1);

    protected override void LateUpdate()
    {
        if (m_body == null || m_roll == null)
        {
            return;
        }
        float speed = m_body.Velocity.Length();
        if (m_touching > 0 && speed >= m_rollSpeed)
        {
            float k = Mathf.Clamp01(speed / m_fullRollSpeed);
            m_roll.Play(sounds => sounds.BallRoll, 0.3f + 0.7f * k, 0.8f + 0.5f * k);
        }
        else
        {
            m_roll.Stop();
        }
    }
}
