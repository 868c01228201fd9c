using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Audio;

/// <summary>A runtime with the game's kind of mixer (master, music, sfx and four snapshots) in its content.</summary>
public abstract class AudioTestBase : ContentTestBase
{
    protected const string MIXER = """
    { "type": "AudioMixer", "fields": {
        "m_groups": [ { "m_name": "Master" }, { "m_name": "Music", "m_parent": "Master" }, { "m_name": "SFX", "m_parent": "Master" } ],
        "m_snapshots": [
          { "m_name": "All" },
          { "m_name": "None", "m_volumes": [ { "m_group": "Music", "m_volume": 0 }, { "m_group": "SFX", "m_volume": 0 } ] },
          { "m_name": "Music", "m_volumes": [ { "m_group": "SFX", "m_volume": 0 } ] },
          { "m_name": "SFX", "m_volumes": [ { "m_group": "Music", "m_volume": 0 } ] } ] } }
    """;

    protected AudioTestBase()
    {
        WriteResource("Audio/Mixer", MIXER);
    }

    protected AudioSystem Audio => Runtime.GetSystem<AudioSystem>()!;

    protected NullAudioOutput Output => (NullAudioOutput)Audio.Output;

    protected static AudioMixer Mixer => Resources.Load<AudioMixer>("Audio/Mixer")!;

    /// <summary>A silent clip of <paramref name="seconds"/> at 1000 frames a second, so lengths are exact.</summary>
    protected static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000f)], 1, 1000);

    protected static AudioSource NewSource(string name = "Speaker", AudioMixerGroup? group = null)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = group;
        return source;
    }
}
