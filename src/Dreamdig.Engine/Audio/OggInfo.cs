using System.Buffers.Binary;

namespace Dreamdig.Engine.Audio;

/// <summary>
/// The length of an Ogg Vorbis stream without decoding it: the identification header gives the sample
/// rate and channel count, and the granule position of the last page gives the number of frames.
/// </summary>
internal static class OggInfo
{
    public static (int Channels, int Frequency, long Frames) Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 58 || data[0] != 'O' || data[1] != 'g' || data[2] != 'g' || data[3] != 'S')
        {
            throw new InvalidDataException("not an Ogg stream");
        }
        // The first page holds only the identification header, right after its segment table.
        int segments = data[26];
        int header = 27 + segments;
        if (data.Length < header + 16 || data[header] != 1 || data[header + 1] != 'v' || data[header + 2] != 'o')
        {
            throw new InvalidDataException("not an Ogg Vorbis stream");
        }
        int channels = data[header + 11];
        int frequency = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(header + 12, 4));
        long frames = -1;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == 'O' && data[i + 1] == 'g' && data[i + 2] == 'g' && data[i + 3] == 'S')
            {
                frames = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
                break;
            }
        }
        if (channels <= 0 || frequency <= 0 || frames < 0)
        {
            throw new InvalidDataException("the Vorbis headers give no length");
        }
        return (channels, frequency, frames);
    }
}
