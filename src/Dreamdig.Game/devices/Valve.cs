using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A tappable switch that steps through its positions and sends its water box to the level each position
/// selects. The finger reaches it through its collider on the "TouchControls" (or "Sand") layer.
/// </summary>
public sealed class Valve : Component
{
    public const string SWITCH_ON_STATE = "SwitchOn";
    public const string SWITCH_OFF_STATE = "SwitchOff";
    /// <summary>The wheel turns for this long before the water starts to move.</summary>
    public const float CHANGE_DELAY = 0.32f;

    [SerializeField] internal WaterBox? m_waterBox = null;
    [SerializeField] internal Animator? m_animator = null;
    [SerializeField] internal int[] m_waterBoxStates = { 0, 1 };
    [NonSerialized] internal int m_stateIndex;

    public int StateIndex => m_stateIndex;

    public void OnTapped()
    {
        if (m_waterBoxStates.Length == 0)
        {
            return;
        }
        m_stateIndex = (m_stateIndex + 1) % m_waterBoxStates.Length;
        if (m_stateIndex == 0)
        {
            Play(SWITCH_OFF_STATE);
        }
        else if (m_stateIndex == 1)
        {
            Play(SWITCH_ON_STATE);
        }
        StartCoroutine(DelayedChange());
    }

    private void Play(string state)
    {
        if (m_animator != null && m_animator.HasState(state))
        {
            m_animator.Play(state, -1, 0f);
        }
    }

    /// <summary>Reads the position when the wait ends, so quick taps all land on the last one.</summary>
    private IEnumerator DelayedChange()
    {
        yield return new WaitForSeconds(CHANGE_DELAY);
        if (m_waterBox != null)
        {
            m_waterBox.ChangeLevel(m_waterBoxStates[m_stateIndex]);
        }
    }
}
