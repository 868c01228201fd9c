/*
 * Tests how audio clips are read from WAV bytes, made from samples and served by name from the
 * synthesised set. Wav builds small files by hand so that each header value is known, and
 * WriteResourceBytes puts them where Resources.Load finds them.
 */
using System.Buffers.Binary;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Tests.Audio;

public sealed class AudioClipTests : AudioTestBase
{
    [Fact]
    public void A_wav_file_in_content_gives_its_length_and_layout()
    {
        // Stereo 8-bit at 8000 Hz, 12000 frames: 1.5 s. An extra chunk before the data must be skipped.
        byte[] wav = Wav(channels: 2, frequency: 8000, bits: 8, frames: 12000, extraChunk: true);
        WriteResourceBytes("Audio/Splash.wav", wav);
        AudioClip clip = Resources.Load<AudioClip>("Audio/Splash")!;
        Assert.Equal("Splash", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(1.5f, clip.Length, 5);
        Assert.Equal(".wav", clip.FileType);
    }

    [Fact]
    public void A_clip_made_in_code_is_a_wav_that_reads_back_the_same()
    {
        // 4410 samples at 44100 Hz last 0.1 s; reading back from EncodedData tests the encoder and
        // the parser together.
        AudioClip made = AudioClip.Create("Beep", new float[4410], 1, 44100);
        AudioClip read = AudioClip.FromFileData("Beep", made.EncodedData);
        Assert.Equal(0.1f, read.Length, 5);
        Assert.Equal(44100, read.Frequency);
    }

    [Fact]
    public void A_file_that_is_no_sound_names_itself()
    {
        // The RIFF and WAVE tags are in place but no data chunk follows, so the failure must come
        // from the chunk search.
        string file = WriteResourceBytes("Audio/Bad.wav", "RIFF0000WAVEjunk"u8.ToArray());
        var e = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("Audio/Bad"));
        Assert.Equal(file, e.File);
        Assert.Contains("data chunk", e.Message);
    }

    [Fact]
    public void The_made_in_code_sounds_are_not_silent_and_only_the_music_is_long()
    {
        foreach (string name in SynthClips.Names)
        {
            AudioClip clip = Resources.Load<AudioClip>(name)!;
            Assert.InRange(clip.Length, 0.02f, name == "Synth/MusicLoop" ? 20f : 1.6f);
            // A plain WAV header takes 44 bytes (12 for RIFF, 24 for fmt, 8 for the data chunk's
            // tag and size), so only sample bytes can satisfy this.
            Assert.Contains(clip.EncodedData.Skip(44), b => b != 0);
        }
        // Both routes must give the same instance, and an unknown Synth name gives null instead of
        // an exception.
        Assert.Same(Resources.Load<AudioClip>("Synth/Click"), SynthClips.Get("Synth/Click"));
        Assert.Null(Resources.Load<AudioClip>("Synth/Trumpet"));
    }

    private static byte[] Wav(int channels, int frequency, int bits, int frames, bool extraChunk)
    {
        // For the stereo test: 12000 * 2 * 8 / 8 = 24000 bytes, which at 16000 bytes a second is
        // 1.5 s.
        int data = frames * channels * bits / 8;
        var bytes = new List<byte>();
        void Tag(string s) => bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) { byte[] b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); bytes.AddRange(b); }
        void I16(int v) { byte[] b = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); bytes.AddRange(b); }
        // The RIFF size is left at 0, so these files load only while the parser does not rely on
        // it.
        Tag("RIFF"); I32(0); Tag("WAVE");
        Tag("fmt "); I32(16); I16(1); I16(channels); I32(frequency); I32(frequency * channels * bits / 8); I16(channels * bits / 8); I16(bits);
        if (extraChunk)
        {
            // The chunk declares 3 bytes but occupies 4, since RIFF pads odd chunks to an even
            // length. A parser that skips just 3 lands on the pad byte and misses the data tag.
            Tag("LIST"); I32(3); bytes.AddRange(new byte[] { 1, 2, 3, 0 });
        }
        Tag("data"); I32(data); bytes.AddRange(new byte[data]);
        return bytes.ToArray();
    }
}
