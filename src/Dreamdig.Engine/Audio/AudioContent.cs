/*
 * Finds audio assets by resource path for the loaders that the clip, mixer, group and snapshot
 * types register in their static constructors. Clips and mixers come from files, while groups and
 * snapshots are looked up by name inside their mixer, which is loaded through Resources first. A
 * missing file gives null or, for clips, a try at the synth sounds; a broken one throws a
 * ContentException.
 */
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// Resource paths of audio: clips are WAV or Ogg files under Resources ("Audio/Coin" is
/// Resources/Audio/Coin.wav or .ogg) or the made-in-code "Synth/..." sounds; a mixer is an asset file,
/// and its groups and snapshots are named after it: "Audio/MainMixer/SFX".
/// </summary>
public static class AudioContent
{
    public static AudioClip? LoadClip(string resourcePath)
    {
        // The order matters: with both files present, the .wav is used.
        foreach (string ext in new[] { ".wav", ".ogg" })
        {
            string? file = ContentPaths.ResourceFile(resourcePath, ext);
            if (file != null && File.Exists(file))
            {
                try
                {
                    return AudioClip.FromFile(file);
                }
                catch (InvalidDataException e)
                {
                    // FromFile puts the path in front of its message, so the inner message is
                    // taken to avoid naming the file twice.
                    throw new ContentException(file, null, null, e.InnerException?.Message ?? e.Message);
                }
            }
        }
        return SynthClips.Get(resourcePath);
    }

    public static AudioMixer? LoadMixer(string resourcePath)
    {
        string? file = ContentPaths.ResourceFile(resourcePath, ".json");
        if (file == null || !File.Exists(file))
        {
            return null;
        }
        if (ContentLoader.LoadAsset(file) is not AudioMixer mixer)
        {
            throw new ContentException(file, null, "type", "expected an asset of type AudioMixer");
        }
        // Until linked, groups have no parent or index and snapshots no targets. Linking also
        // validates the mixer and returns early if already done.
        mixer.Link(file);
        return mixer;
    }

    public static AudioMixerGroup? LoadGroup(string resourcePath)
    {
        (AudioMixer? mixer, string name) = MixerAndName(resourcePath);
        return mixer?.FindGroup(name);
    }

    public static AudioMixerSnapshot? LoadSnapshot(string resourcePath)
    {
        (AudioMixer? mixer, string name) = MixerAndName(resourcePath);
        return mixer?.FindSnapshot(name);
    }

    private static (AudioMixer?, string) MixerAndName(string resourcePath)
    {
        // Splits at the last slash: "Audio/MainMixer/SFX" gives the mixer "Audio/MainMixer" and
        // the name "SFX". Without a slash, or with only a leading one, there is no mixer and the
        // callers return null.
        int slash = resourcePath.LastIndexOf('/');
        if (slash <= 0)
        {
            return (null, resourcePath);
        }
        return (Resources.Load<AudioMixer>(resourcePath[..slash]), resourcePath[(slash + 1)..]);
    }
}
