using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The player's slow-motion control on a stage that needs quick digging: while its key is held the game
/// runs at a quarter speed, and letting go (or leaving the stage) brings normal speed back. It leaves the
/// clock alone while something else has stopped it (the pause menu), and takes effect again after.
/// </summary>
public sealed class SlowmoControl : Component
{
    [SerializeField] internal SlowmoToggler? m_slowmoToggler = null;
    [SerializeField] internal KeyCode m_keyCode = KeyCode.S;
    [NonSerialized] private bool m_slow;

    /// <summary>Whether this control has the game in slow motion now.</summary>
    public bool Slow => m_slow;

    protected override void Awake()
    {
        if (m_slowmoToggler == null)
        {
            DebugLog.LogWarning($"SlowmoControl on '{GameObject.HierarchyPath}' has no m_slowmoToggler: its key does nothing");
        }
    }

    protected override void Update()
    {
        if (m_slowmoToggler == null || Time.TimeScale == 0f)
        {
            return;
        }
        bool wanted = Input.GetKey(m_keyCode) && GameManager.Exist && GameManager.Instance.IsPlaying;
        if (wanted != m_slow)
        {
            m_slow = wanted;
            m_slowmoToggler.Slowmo(wanted);
        }
    }

    protected override void OnDestroy()
    {
        if (m_slow && m_slowmoToggler != null)
        {
            m_slow = false;
            m_slowmoToggler.Slowmo(false);
        }
    }
}
