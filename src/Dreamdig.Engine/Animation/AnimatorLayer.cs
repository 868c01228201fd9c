namespace Dreamdig.Engine.Animation;

/// <summary>
/// A state machine of its own. Later layers override earlier ones, by their weight, on the properties
/// their clips animate. Content: {"m_name": "Base", "m_defaultState": "Idle", "m_states": [...], "m_transitions": [...]}.
/// </summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string m_name = "Base";
    public string? m_defaultState;
    public float m_weight = 1f;
    public List<AnimatorState> m_states = new();
    public List<AnimatorTransition> m_transitions = new();

    public string Name => m_name;

    public IReadOnlyList<AnimatorState> States => m_states;

    public IReadOnlyList<AnimatorTransition> Transitions => m_transitions;

    /// <summary>The state entered on start: the authored default, else the first.</summary>
    public AnimatorState? DefaultState
        => string.IsNullOrEmpty(m_defaultState) ? (m_states.Count > 0 ? m_states[0] : null) : FindState(m_defaultState);

    public AnimatorState? FindState(string name) => m_states.Find(s => s.m_name == name);
}
