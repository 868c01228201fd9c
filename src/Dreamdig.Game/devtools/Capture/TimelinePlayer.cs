using Dreamdig.Engine;
using Dreamdig.Engine.Animation;

namespace HXTools;

/// <summary>
/// A scripted sequence: starting it plays <see cref="m_state"/> on its animator from the start. It runs on
/// game time, so a global time scale of 0 holds it where it is.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public Animator? m_animator;
    public string m_state = "";
    private bool m_playing;

    public bool IsPlaying => m_playing;

    public void Play()
    {
        m_playing = true;
        Animator? animator = m_animator ?? GetComponent<Animator>();
        if (animator != null && m_state.Length > 0)
        {
            animator.Play(m_state, -1, 0f);
        }
    }
}
