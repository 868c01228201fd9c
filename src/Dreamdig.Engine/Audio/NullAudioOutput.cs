namespace Dreamdig.Engine.Audio;

/// <summary>Plays nothing but remembers what would have been heard: the output of headless runs and tests.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public const int HISTORY_LIMIT = 1024;

    private readonly List<PlayedSound> m_history = new();
    private readonly List<AudioVoice> m_active = new();

    /// <summary>Every voice started, oldest first (the most recent <see cref="HISTORY_LIMIT"/>).</summary>
    public IReadOnlyList<PlayedSound> History => m_history;

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyList<AudioVoice> Active => m_active;

    public void Play(AudioVoice voice)
    {
        if (m_history.Count == HISTORY_LIMIT)
        {
            m_history.RemoveAt(0);
        }
        int frame = EngineRuntime.HasCurrent ? EngineRuntime.Current.Time.FrameCount : 0;
        m_history.Add(new PlayedSound(frame, voice.Clip.Name, voice.Source.GameObject.Name, voice.GroupName, voice.Gain, voice.Pitch, voice.Loop, voice.IsOneShot));
        m_active.Add(voice);
    }

    public void Stop(AudioVoice voice) => m_active.Remove(voice);

    public void SetPaused(AudioVoice voice, bool paused)
    {
    }

    public void Changed(AudioVoice voice)
    {
    }

    public void EndFrame()
    {
    }

    public void Close() => m_active.Clear();

    public void ClearHistory() => m_history.Clear();
}
