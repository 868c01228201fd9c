/*
 * Keeps the clock of the voices in play and tells one output what to start, stop and update, so a
 * clip's end is found here and not by the output. Begin adds a voice, PreRender moves it on, and
 * End takes it out, whether it ran out or was stopped early. The output hears of a voice only once
 * its delay is over, which Started records. PreRender runs mixers, voices, endings and then gain
 * or pitch changes, so each stage sees the results of the one before.
 */
namespace Dreamdig.Engine.Audio;

/// <summary>
/// The audio of one running engine: the voices of every source, the mixers' volumes and the output
/// that makes them heard. Time runs unscaled, as sound does not slow down with the game.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioVoice> m_voices = new();
    /// <summary>
    /// Advance puts run-out voices here because m_voices can't change while PreRender enumerates
    /// it.
    /// </summary>
    private readonly List<AudioVoice> m_ended = new();
    private IAudioOutput m_output = new NullAudioOutput();

    public static AudioSystem Current
        => EngineRuntime.Current.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("this runtime has no audio system");

    /// <summary>Where voices are heard; a <see cref="NullAudioOutput"/> until a window backend sets its own.</summary>
    public IAudioOutput Output
    {
        get => m_output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, m_output))
            {
                return;
            }
            // Voices stop on the old output before it closes; the swap comes before the restart
            // because SendStart plays on whatever m_output holds.
            foreach (AudioVoice v in m_voices)
            {
                if (v.Started)
                {
                    m_output.Stop(v);
                }
            }
            m_output.Close();
            m_output = value;
            foreach (AudioVoice v in m_voices)
            {
                if (v.Started)
                {
                    SendStart(v);
                }
            }
        }
    }

    /// <summary>Voices started or waiting out a delay.</summary>
    public IReadOnlyList<AudioVoice> Voices => m_voices;

    internal MixerStates Mixers { get; } = new();

    internal void Begin(AudioVoice voice)
    {
        m_voices.Add(voice);
        if (voice.Delay <= 0f)
        {
            voice.Started = true;
            SendStart(voice);
        }
    }

    internal void End(AudioVoice voice)
    {
        if (voice.Finished)
        {
            return;
        }
        voice.Finished = true;
        m_voices.Remove(voice);
        if (voice.Started)
        {
            m_output.Stop(voice);
        }
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        voice.Paused = paused;
        if (voice.Started && !voice.Finished)
        {
            m_output.SetPaused(voice, paused);
        }
    }

    public void PreRender(float unscaledDt)
    {
        Mixers.Advance(unscaledDt);
        m_ended.Clear();
        foreach (AudioVoice v in m_voices)
        {
            Advance(v, unscaledDt);
        }
        foreach (AudioVoice v in m_ended)
        {
            End(v);
            v.Source.VoiceFinished(v);
            if (v.Source.RemoveWhenSilent && !v.Source.IsPlayingAnything)
            {
                EngineObject.Destroy(v.Source.GameObject);
            }
        }
        foreach (AudioVoice v in m_voices)
        {
            if (v.Started && (v.Gain != v.LastGain || v.Pitch != v.LastPitch))
            {
                v.LastGain = v.Gain;
                v.LastPitch = v.Pitch;
                m_output.Changed(v);
            }
        }
        m_output.EndFrame();
    }

    public void Shutdown()
    {
        // Loops over a copy, since End removes from m_voices.
        foreach (AudioVoice v in m_voices.ToArray())
        {
            End(v);
        }
        m_output.Close();
    }

    private void Advance(AudioVoice v, float dt)
    {
        if (v.Paused)
        {
            return;
        }
        if (!v.Started)
        {
            // With 0.010 s of delay left and dt 0.016, Delay becomes -0.006, so the voice starts
            // and has 0.006 s to play in this step.
            v.Delay -= dt;
            if (v.Delay > 0f)
            {
                return;
            }
            // The part of the frame after the delay ran out is already heard.
            dt = -v.Delay;
            v.Delay = 0f;
            v.Started = true;
            SendStart(v);
        }
        float length = v.Clip.Length;
        // A negative pitch still moves time forward; at pitch 0 the position stands still and the
        // voice doesn't run out.
        v.Position += dt * MathF.Abs(v.Pitch);
        if (v.Position < length)
        {
            return;
        }
        // The remainder keeps the overshoot: position 1.3 in a 0.5 s clip wraps to 0.3. A
        // zero-length clip ends even when looping, as a remainder by zero would be NaN.
        if (v.Loop && length > 0f)
        {
            v.Position %= length;
        }
        else
        {
            m_ended.Add(v);
        }
    }

    private void SendStart(AudioVoice v)
    {
        // Stored so that PreRender reports Changed only for a later difference.
        v.LastGain = v.Gain;
        v.LastPitch = v.Pitch;
        m_output.Play(v);
    }
}
