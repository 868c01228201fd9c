using Dreamdig.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dreamdig.Engine.Raylib;

/// <summary>
/// Makes the engine's voices heard through Raylib's audio device: each clip is decoded once into a
/// sound, and every voice plays through its own alias of it so one-shots overlap. Looping voices are
/// restarted when the device finishes them. Without a device (as under Xvfb) it stays silent and
/// the engine goes on tracking what plays.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioClip, Sound> m_sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> m_playing = new();
    private readonly HashSet<AudioClip> m_undecodable = new(ReferenceEqualityComparer.Instance);
    private bool m_ownsDevice;

    /// <summary>Whether sound can be heard: the device opened.</summary>
    public bool HasDevice { get; private set; }

    /// <summary>Opens the audio device; on a machine without one the output simply stays silent.</summary>
    public void Open()
    {
        if (!RL.IsAudioDeviceReady())
        {
            // Without a sound card the sound system lists every device it tried on the terminal; that noise
            // says nothing a player can act on, and the one line below says it all.
            NativeOutputSilencer.Run(RL.InitAudioDevice);
            m_ownsDevice = RL.IsAudioDeviceReady();
        }
        HasDevice = RL.IsAudioDeviceReady();
        if (!HasDevice)
        {
            DebugLog.LogWarning("no audio device: running silently");
        }
    }

    /// <summary>Opens with the window and becomes the engine's output; closes with it.</summary>
    public static RaylibAudioOutput Attach(RaylibWindowHost host, EngineRuntime runtime)
    {
        var output = new RaylibAudioOutput();
        host.WindowOpened.Add(() =>
        {
            output.Open();
            runtime.GetSystem<AudioSystem>()!.Output = output;
        });
        host.WindowClosing.Add(() =>
        {
            AudioSystem? audio = runtime.GetSystem<AudioSystem>();
            if (audio != null && ReferenceEquals(audio.Output, output))
            {
                audio.Output = new NullAudioOutput();
            }
            output.Close();
        });
        return output;
    }

    public void Play(AudioVoice voice)
    {
        if (!HasDevice || !TryBase(voice.Clip, out Sound sound))
        {
            return;
        }
        Sound alias = RL.LoadSoundAlias(sound);
        voice.OutputState = alias;
        Apply(voice, alias);
        RL.PlaySound(alias);
        if (voice.Paused)
        {
            RL.PauseSound(alias);
        }
        m_playing.Add(voice);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.OutputState is Sound alias)
        {
            RL.StopSound(alias);
            RL.UnloadSoundAlias(alias);
            voice.OutputState = null;
        }
        m_playing.Remove(voice);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.OutputState is Sound alias)
        {
            if (paused)
            {
                RL.PauseSound(alias);
            }
            else
            {
                RL.ResumeSound(alias);
            }
        }
    }

    public void Changed(AudioVoice voice)
    {
        if (voice.OutputState is Sound alias)
        {
            Apply(voice, alias);
        }
    }

    public void EndFrame()
    {
        foreach (AudioVoice voice in m_playing)
        {
            if (voice.Loop && !voice.Paused && voice.OutputState is Sound alias && !RL.IsSoundPlaying(alias))
            {
                RL.PlaySound(alias);
            }
        }
    }

    public void Close()
    {
        foreach (AudioVoice voice in m_playing.ToArray())
        {
            Stop(voice);
        }
        foreach (Sound sound in m_sounds.Values)
        {
            RL.UnloadSound(sound);
        }
        m_sounds.Clear();
        if (m_ownsDevice && RL.IsAudioDeviceReady())
        {
            RL.CloseAudioDevice();
        }
        m_ownsDevice = false;
        HasDevice = false;
    }

    private static void Apply(AudioVoice voice, Sound alias)
    {
        RL.SetSoundVolume(alias, voice.Gain);
        RL.SetSoundPitch(alias, MathF.Max(0.01f, MathF.Abs(voice.Pitch)));
    }

    private bool TryBase(AudioClip clip, out Sound sound)
    {
        if (m_sounds.TryGetValue(clip, out sound))
        {
            return true;
        }
        if (m_undecodable.Contains(clip))
        {
            return false;
        }
        Wave wave = RL.LoadWaveFromMemory(clip.FileType, clip.EncodedData);
        if (!RL.IsWaveValid(wave))
        {
            DebugLog.LogWarning($"audio clip {clip.Name} could not be decoded; it stays silent");
            m_undecodable.Add(clip);
            return false;
        }
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        m_sounds[clip] = sound;
        return true;
    }
}
