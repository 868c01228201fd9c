using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// A sound: its encoded file data (WAV or Ogg Vorbis) for the output to decode, and its layout, so
/// headless code knows the length without decoding anything.
/// </summary>
public sealed class AudioClip
{
    // Content names it by path: Resources runs this before the type's first load.
    static AudioClip() => Resources.RegisterLoader(AudioContent.LoadClip);

    private AudioClip(string name, byte[] data, string fileType, int channels, int frequency, long frames)
    {
        Name = name;
        EncodedData = data;
        FileType = fileType;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
    }

    public string Name { get; set; }

    /// <summary>The file's bytes as an output decodes them (see <see cref="FileType"/>).</summary>
    public byte[] EncodedData { get; }

    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)Frames / Frequency);

    /// <summary>A clip of interleaved samples in [-1, 1], stored as 16-bit WAV.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels <= 0 || frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"a clip needs channels and a frequency, got {channels} at {frequency} Hz");
        }
        byte[] data = WavCodec.Encode16(samples, channels, frequency);
        return new AudioClip(name, data, ".wav", channels, frequency, samples.Length / channels);
    }

    /// <summary>A clip from a WAV or Ogg Vorbis file's bytes; throws <see cref="InvalidDataException"/> when they are neither.</summary>
    public static AudioClip FromFileData(string name, byte[] data)
    {
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
        {
            (int channels, int frequency, long frames) = OggInfo.Read(data);
            return new AudioClip(name, data, ".ogg", channels, frequency, frames);
        }
        WavCodec.WavInfo info = WavCodec.ReadInfo(data);
        return new AudioClip(name, data, ".wav", info.Channels, info.Frequency, info.Frames);
    }

    public static AudioClip FromFile(string path)
    {
        try
        {
            return FromFileData(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public override string ToString() => Name;
}
