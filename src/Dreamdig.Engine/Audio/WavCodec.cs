/*
 * Finds the layout of a WAV file without decoding its samples, and builds complete 16-bit files
 * from float samples. ReadInfo walks the chunks in file order, remembers what the fmt chunk says
 * and returns at the first data chunk, so fmt has to come before it. Encode16 writes a fixed
 * 44-byte header followed by the samples. Numbers are little-endian in both directions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dreamdig.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE data: PCM at 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavCodec
{
    private const int FORMAT_PCM = 1;
    private const int FORMAT_FLOAT = 3;
    private const int FORMAT_EXTENSIBLE = 0xFFFE;

    public readonly record struct WavInfo(int Channels, int Frequency, int Frames);

    /// <summary>The layout of a WAV file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static WavInfo ReadInfo(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !Is(data, 0, "RIFF") || !Is(data, 8, "WAVE"))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int channels = 0, frequency = 0, bits = 0, format = 0;
        int pos = 12;
        // Each pass needs a whole 8-byte chunk header, tag and size; fewer bytes left at the end
        // are ignored.
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // The sum is made in long because a size near int.MaxValue would overflow an int. A
            // stored size above int.MaxValue reads as negative and is cut down too.
            if (size < 0 || pos + 8 + (long)size > data.Length)
            {
                // Some writers leave a too-long data size; take what is there.
                size = data.Length - pos - 8;
            }
            if (Is(data, pos, "fmt "))
            {
                if (size < 16)
                {
                    throw new InvalidDataException("the fmt chunk is too short");
                }
                ReadOnlySpan<byte> fmt = data.Slice(pos + 8, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible format keeps the real sample format at offset 24, so 26 bytes are
                // needed to read it. A shorter chunk keeps the extensible code and is refused at
                // the data chunk.
                if (format == FORMAT_EXTENSIBLE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (Is(data, pos, "data"))
            {
                // Zero channels means that no fmt chunk was read, or that it gave none; either way
                // the frame size below would be zero and the division would fail.
                if (channels == 0)
                {
                    throw new InvalidDataException("the data chunk comes before the fmt chunk");
                }
                if (format != FORMAT_PCM && format != FORMAT_FLOAT)
                {
                    throw new InvalidDataException($"sample format {format} is not PCM or float");
                }
                if (bits is not (8 or 16 or 24 or 32) || frequency <= 0)
                {
                    throw new InvalidDataException($"unsupported layout: {bits} bits at {frequency} Hz");
                }
                // 4000 bytes of 16-bit stereo have 4 bytes a frame, which gives 1000 frames; an
                // incomplete last frame is dropped by the integer division.
                return new WavInfo(channels, frequency, size / (channels * bits / 8));
            }
            // Chunks start at even offsets, so an odd size is followed by a padding byte: size 5
            // moves pos on by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Encodes interleaved samples in [-1, 1] as 16-bit PCM.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        // Counts samples of all channels together, so 100 samples take 200 bytes whatever the
        // channel count.
        int dataBytes = samples.Length * 2;
        byte[] bytes = new byte[44 + dataBytes];
        Span<byte> s = bytes;
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size leaves out its own tag and size field: 200 data bytes make a 244-byte file
        // and a stored size of 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], FORMAT_PCM);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 becomes 32767 and -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// Compares four bytes without a length check of its own, so callers make sure that they exist;
    /// tags need four ASCII characters, hence the space in "fmt ".
    /// </summary>
    private static bool Is(ReadOnlySpan<byte> data, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            if (data[at + i] != (byte)tag[i])
            {
                return false;
            }
        }
        return true;
    }
}
