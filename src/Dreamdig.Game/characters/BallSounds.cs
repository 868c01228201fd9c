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

    /// <summary>Physics steps a contact may go unreported before the ball counts as in the air.</summary>
    private const int TOUCH_GRACE_FRAMES = 3;

    private Rigidbody? m_body;
    private SoundLoop? m_roll;
    private int m_lastTouchFrame = int.MinValue / 2;

    public bool IsRolling => m_roll?.IsPlaying ?? false;

    protected override void Awake()
    {
        m_body = GetComponent<Rigidbody>();
        m_roll = new SoundLoop(GameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        m_lastTouchFrame = Time.FrameCount;
        float speed = collision.RelativeVelocity.Length();
        if (speed >= m_bumpSpeed)
        {
            GameAudio.PlayOneShot(sounds => sounds.BallBump, Mathf.Clamp01(speed / m_fullBumpSpeed));
        }
    }

    protected override void OnCollisionStay(Collision collision) => m_lastTouchFrame = Time.FrameCount;

    protected override void LateUpdate()
    {
        if (m_body == null || m_roll == null)
        {
            return;
        }
        float speed = m_body.Velocity.Length();
        bool touching = Time.FrameCount - m_lastTouchFrame <= TOUCH_GRACE_FRAMES;
        if (touching && speed >= m_rollSpeed)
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
