namespace Dreamdig.Engine.Animation;

/// <summary>
/// A move between states: from a state (empty or "Any" for every state) to another, when a trigger is
/// set, when the state's normalised time reaches an exit time, or when both hold; cross-faded over a
/// duration in seconds. Content: {"m_from": "Idle", "m_to": "Fall", "m_trigger": "FallOver", "m_duration": 0.1}
/// or {"m_from": "GetUp", "m_to": "Idle", "m_exitTime": 1}.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public const string ANY_STATE = "Any";

    public string? m_from;
    public string m_to = "";
    public string? m_trigger;
    /// <summary>Normalised time of the source state at which to leave; negative for none.</summary>
    public float m_exitTime = -1f;
    public float m_duration;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string? from, string to, string? trigger = null, float exitTime = -1f, float duration = 0f)
    {
        m_from = from;
        m_to = to;
        m_trigger = trigger;
        m_exitTime = exitTime;
        m_duration = duration;
    }

    public bool FromAnyState => string.IsNullOrEmpty(m_from) || m_from == ANY_STATE;

    public bool HasExitTime => m_exitTime >= 0f;

    public bool HasTrigger => !string.IsNullOrEmpty(m_trigger);
}
