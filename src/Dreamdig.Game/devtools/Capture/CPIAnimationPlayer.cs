using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using HXUserInterface;

namespace HXTools;

/// <summary>
/// Plays a capture scene while a finger is held and slows it to a halt when lifted: every animator below the
/// roots ramps its speed, the first press starts the timelines and later ones ramp the global time scale, and
/// videos play or pause. Ramps run on real time and are never cancelled: one started while another runs
/// writes alongside it, the later write of a frame winning. The scene's ending stops all of this.
/// </summary>
public sealed class CPIAnimationPlayer : Component
{
    public GameObject[] m_roots = [];
    public float m_playStopTime = 0.5f;
    [NonSerialized] public List<Animator> m_animators = [];
    [NonSerialized] public List<TimelinePlayer> m_directors = [];
    [NonSerialized] public List<VideoPlayer> m_videos = [];
    [NonSerialized] public bool m_enabled = true;
    [NonSerialized] public bool m_playing;

    protected override void Awake()
    {
        TouchArea.Input += OnInput;
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
        foreach (GameObject root in m_roots)
        {
            if (root)
            {
                m_animators.AddRange(root.GetComponentsInChildren<Animator>(includeInactive: true));
                m_directors.AddRange(root.GetComponentsInChildren<TimelinePlayer>(includeInactive: true));
                m_videos.AddRange(root.GetComponentsInChildren<VideoPlayer>(includeInactive: true));
            }
        }
        Stop(0f);
        Time.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnInput;
        CPICompletedEvent.CPILevelComplete -= OnLevelComplete;
    }

    public void Play(float t)
    {
        foreach (Animator animator in m_animators)
        {
            Ramp(value => animator.Speed = value, 0f, 1f, t);
        }
        if (!m_playing)
        {
            foreach (TimelinePlayer director in m_directors)
            {
                director.Play();
            }
        }
        else if (m_directors.Count > 0)
        {
            Ramp(value => Time.TimeScale = value, 0f, 1f, t);
        }
        foreach (VideoPlayer video in m_videos)
        {
            video.Play();
        }
        m_playing = true;
    }

    public void Stop(float t)
    {
        foreach (Animator animator in m_animators)
        {
            Ramp(value => animator.Speed = value, 1f, 0f, t);
        }
        if (m_playing && m_directors.Count > 0)
        {
            Ramp(value => Time.TimeScale = value, 1f, 0f, t);
        }
        foreach (VideoPlayer video in m_videos)
        {
            video.Pause();
        }
    }

    private void OnInput(TouchArea.PressType press)
    {
        if (!m_enabled)
        {
            return;
        }
        if (press == TouchArea.PressType.DOWN)
        {
            Play(m_playStopTime);
        }
        else
        {
            Stop(m_playStopTime);
        }
    }

    private void OnLevelComplete() => m_enabled = false;

    private void Ramp(Action<float> set, float start, float end, float t)
    {
        if (t <= 0f)
        {
            set(end);
            return;
        }
        // The ramps end with the scene that owns them, so a reloaded scene starts from still values.
        Runtime.Routines.Start(this, RampRoutine(set, start, end, t));
    }

    /// <summary>Each frame: value = start + (end − start) × clamp(elapsed / t); once elapsed reaches t, the end value.</summary>
    private static IEnumerator RampRoutine(Action<float> set, float start, float end, float t)
    {
        float elapsed = 0f;
        while (elapsed < t)
        {
            set(start + (end - start) * Math.Clamp(elapsed / t, 0f, 1f));
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        set(end);
    }
}
