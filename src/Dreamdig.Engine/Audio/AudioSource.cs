using System.Numerics;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// Plays a clip (once, looped or after a delay) and any number of overlapping one-shots, routed to a
/// mixer group. Volume and pitch apply to the whole source: a pitch set after a one-shot also changes
/// the one-shot already sounding. Switching the object off or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Delays given in samples count at this rate.</summary>
    public const int DELAY_SAMPLE_RATE = 44100;

    private AudioClip? m_clip;
    private AudioMixerGroup? m_output;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_loop;
    private bool m_mute;
    private bool m_playOnAwake;

    [NonSerialized]
    private AudioVoice? m_main;
    [NonSerialized]
    private List<AudioVoice>? m_oneShots;
    [NonSerialized]
    private bool m_paused;
    [NonSerialized]
    private bool m_playedOnAwake;

    public AudioClip? Clip
    {
        get => m_clip;
        set => m_clip = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => m_output;
        set => m_output = value;
    }

    /// <summary>Linear loudness in [0, 1].</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => m_pitch = Math.Clamp(value, -3f, 3f);
    }

    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    public bool Mute
    {
        get => m_mute;
        set => m_mute = value;
    }

    public bool PlayOnAwake
    {
        get => m_playOnAwake;
        set => m_playOnAwake = value;
    }

    /// <summary>The source's own clip is playing or waiting out its delay, and not paused. One-shots do not count.</summary>
    public bool IsPlaying => m_main != null && !m_main.Finished && !m_paused;

    /// <summary>Any of this source's sounds, one-shots included, is still to be heard.</summary>
    public bool IsPlayingAnything => IsPlaying || (!m_paused && m_oneShots != null && m_oneShots.Count > 0);

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => m_main?.Position ?? 0f;

    /// <summary>The sounds playing now: the own clip first, then one-shots.</summary>
    public IEnumerable<AudioVoice> Voices
    {
        get
        {
            if (m_main != null)
            {
                yield return m_main;
            }
            if (m_oneShots != null)
            {
                foreach (AudioVoice v in m_oneShots)
                {
                    yield return v;
                }
            }
        }
    }

    internal bool RemoveWhenSilent { get; set; }

    public void Play() => StartMain(0f);

    /// <summary>Plays after <paramref name="delaySamples"/> samples at <see cref="DELAY_SAMPLE_RATE"/>.</summary>
    public void Play(ulong delaySamples) => StartMain((float)(delaySamples / (double)DELAY_SAMPLE_RATE));

    public void PlayDelayed(float delaySeconds) => StartMain(MathF.Max(0f, delaySeconds));

    /// <summary>Plays <paramref name="clip"/> over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay())
        {
            return;
        }
        UnpauseOnPlay();
        var voice = new AudioVoice(this, clip, oneShot: true, volumeScale, delay: 0f);
        (m_oneShots ??= new List<AudioVoice>()).Add(voice);
        AudioSystem.Current.Begin(voice);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        if (m_main != null)
        {
            AudioVoice main = m_main;
            m_main = null;
            AudioSystem.Current.End(main);
        }
        if (m_oneShots != null)
        {
            foreach (AudioVoice v in m_oneShots.ToArray())
            {
                AudioSystem.Current.End(v);
            }
            m_oneShots.Clear();
        }
        m_paused = false;
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    /// <summary>Plays a clip once at a point, at full loudness and in no group, on an object that removes itself when done.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) => PlayClipAtPoint(clip, position, volume, null);

    /// <summary>Plays a clip once on an object that removes itself when done, through <paramref name="group"/> (none for no group).</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume, AudioMixerGroup? group, float pitch = 1f)
    {
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.OutputAudioMixerGroup = group;
        source.RemoveWhenSilent = true;
        source.Play();
        return source;
    }

    internal void VoiceFinished(AudioVoice voice)
    {
        if (voice == m_main)
        {
            m_main = null;
        }
        else
        {
            m_oneShots?.Remove(voice);
        }
    }

    protected internal override void OnEnable()
    {
        if (m_playOnAwake && !m_playedOnAwake)
        {
            m_playedOnAwake = true;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        m_playedOnAwake = false;
        Stop();
    }

    protected internal override void OnDestroy() => Stop();

    private void StartMain(float delay)
    {
        if (m_clip == null || !CanPlay())
        {
            return;
        }
        UnpauseOnPlay();
        if (m_main != null)
        {
            AudioVoice old = m_main;
            m_main = null;
            AudioSystem.Current.End(old);
        }
        m_main = new AudioVoice(this, m_clip, oneShot: false, volumeScale: 1f, delay);
        AudioSystem.Current.Begin(m_main);
    }

    private bool CanPlay()
    {
        if (!IsActiveAndEnabled)
        {
            DebugLog.LogWarning($"cannot play audio on '{GameObject.HierarchyPath}': the source is switched off");
            return false;
        }
        return true;
    }

    private void UnpauseOnPlay()
    {
        if (m_paused)
        {
            SetPaused(false);
        }
    }

    private void SetPaused(bool paused)
    {
        if (m_paused == paused)
        {
            return;
        }
        m_paused = paused;
        foreach (AudioVoice v in Voices)
        {
            AudioSystem.Current.SetPaused(v, paused);
        }
    }
}
