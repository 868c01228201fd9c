using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Content;

namespace HXCore;

/// <summary>
/// A sound as content names it: the clip's resource path ("Synth/Click", "Audio/Fanfare") and its own
/// loudness. The clip is loaded when first played; a path that names no clip logs one line, naming the
/// sound, and the sound stays silent rather than stopping the game.
/// </summary>
[Serializable]
public sealed class AudioClipReference
{
    public string? audioClip;
    public float volume = 1f;

    [NonSerialized]
    private AudioClip? m_clip;
    [NonSerialized]
    private bool m_resolved;
    [NonSerialized]
    private string? m_name;

    public AudioClipReference()
    {
    }

    public AudioClipReference(AudioClip clip, float volume = 1f)
    {
        m_clip = clip;
        m_resolved = true;
        audioClip = clip.Name;
        this.volume = volume;
    }

    /// <summary>What log lines call this sound: its entry in the sound list, else its path.</summary>
    public string Name
    {
        get => m_name ?? audioClip ?? "(no clip)";
        internal set => m_name = value;
    }

    /// <summary>The clip, or none when the reference is empty or its path names no clip.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (!m_resolved)
            {
                m_resolved = true;
                m_clip = Load();
            }
            return m_clip;
        }
    }

    private AudioClip? Load()
    {
        if (string.IsNullOrEmpty(audioClip))
        {
            return null;
        }
        AudioClip? clip;
        try
        {
            clip = Resources.Load<AudioClip>(audioClip);
        }
        catch (ContentException e)
        {
            DebugLog.LogWarning($"sound {Name}: the clip at '{audioClip}' cannot be read ({e.Message}); it plays nothing");
            return null;
        }
        if (clip == null)
        {
            DebugLog.LogWarning($"sound {Name}: no clip at '{audioClip}'; it plays nothing");
        }
        return clip;
    }
}
