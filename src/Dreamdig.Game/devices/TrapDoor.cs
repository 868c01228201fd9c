using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A door in the floor that a character springs by landing on it: half the delay later the spike box under
/// it (if any) raises its spikes, and after the whole delay the door swings open. It opens once.
/// </summary>
public sealed class TrapDoor : Component
{
    public const string OPEN_STATE = "Open";

    [SerializeField] internal Animator? m_animator = null;
    [SerializeField] internal float m_delayBeforeOpening = 1f;
    [SerializeField] internal SpikeBox? m_associatedSpikeBox = null;
    [NonSerialized] internal bool m_triggered;

    public bool Triggered => m_triggered;

    protected override void Start()
    {
        if (m_animator == null)
        {
            DebugLog.LogError("Trap door has no animator to open it", this);
        }
    }

    public void OnTriggered()
    {
        if (m_triggered)
        {
            return;
        }
        m_triggered = true;
        StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        yield return new WaitForSeconds(m_delayBeforeOpening * 0.5f);
        if (m_associatedSpikeBox != null)
        {
            m_associatedSpikeBox.DeploySpikes();
        }
        yield return new WaitForSeconds(m_delayBeforeOpening * 0.5f);
        if (m_animator != null)
        {
            m_animator.Play(OPEN_STATE, -1, 0f);
        }
    }
}
