namespace Dreamdig.Engine.Audio;

/// <summary>
/// Small interface sounds made in code, so the game has clicks, pops, splashes and coin blips without
/// shipping sound files. Content names them by resource path: "Synth/Click", "Synth/Pop",
/// "Synth/Splash", "Synth/CoinTallyUp", "Synth/CoinTallyDown", "Synth/ButtonPositive", "Synth/ButtonNegative",
/// and for play: "Synth/SandHiss" (a seamless loop), "Synth/Thud", "Synth/Clank", "Synth/Rumble" (a loop),
/// "Synth/Chime", "Synth/Fanfare" and "Synth/MusicLoop" (eight bars that loop).
/// </summary>
public static class SynthClips
{
    public const string PREFIX = "Synth/";
    public const int FREQUENCY = 22050;

    private static readonly Dictionary<string, Func<float[]>> s_makers = new(StringComparer.Ordinal)
    {
        ["Click"] = Click,
        ["Pop"] = Pop,
        ["Splash"] = Splash,
        ["CoinTallyUp"] = () => Blip(1318.5f, 1760f),
        ["CoinTallyDown"] = () => Blip(1760f, 1318.5f),
        ["ButtonPositive"] = () => TwoNotes(659.3f, 987.8f),
        ["ButtonNegative"] = () => TwoNotes(587.3f, 392f),
        ["SandHiss"] = SandHiss,
        ["Thud"] = Thud,
        ["Clank"] = Clank,
        ["Rumble"] = Rumble,
        ["Chime"] = () => Arpeggio(0.09f, 0.9f, 784f, 988f, 1175f, 1568f),
        ["Fanfare"] = Fanfare,
        ["MusicLoop"] = MusicLoop,
    };

    // The samples are worked out once a process: they follow from the code alone and never leave this class.
    // The clips made of them are a runtime's own (a clip's name can be changed), as every loaded asset is.
    private static readonly Dictionary<string, float[]> s_samples = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => s_makers.Keys.Select(k => PREFIX + k);

    /// <summary>
    /// The clip of a "Synth/..." path, one per runtime (a fresh one each call with no runtime running); null for
    /// any other path.
    /// </summary>
    public static AudioClip? Get(string resourcePath)
    {
        if (!resourcePath.StartsWith(PREFIX, StringComparison.Ordinal) || !s_makers.TryGetValue(resourcePath[PREFIX.Length..], out Func<float[]>? make))
        {
            return null;
        }
        Dictionary<string, AudioClip>? made = EngineRuntime.CurrentOrNull?.Local<MadeClips>().Clips;
        if (made == null)
        {
            return Make(resourcePath, make);
        }
        lock (made)
        {
            if (!made.TryGetValue(resourcePath, out AudioClip? clip))
            {
                clip = Make(resourcePath, make);
                made[resourcePath] = clip;
            }
            return clip;
        }
    }

    private static AudioClip Make(string resourcePath, Func<float[]> make)
    {
        float[]? samples;
        lock (s_samples)
        {
            if (!s_samples.TryGetValue(resourcePath, out samples))
            {
                samples = make();
                s_samples[resourcePath] = samples;
            }
        }
        return AudioClip.Create(resourcePath[PREFIX.Length..], samples, 1, FREQUENCY);
    }

    private sealed class MadeClips
    {
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    }

    private static float[] Click()
    {
        var noise = new Noise(7);
        return Render(0.03f, t => (0.6f * MathF.Sin(Tau * 2200f * t) + 0.4f * noise.Next()) * MathF.Exp(-t * 180f));
    }

    private static float[] Pop()
    {
        // A falling sine: the phase integrates the sweep from 700 Hz down to 180 Hz.
        const float duration = 0.09f;
        return Render(duration, t =>
        {
            float k = (180f - 700f) / duration;
            float phase = Tau * (700f * t + 0.5f * k * t * t);
            return 0.9f * MathF.Sin(phase) * MathF.Exp(-t * 40f) * Attack(t, 0.002f);
        });
    }

    private static float[] Splash()
    {
        var noise = new Noise(11);
        float low = 0f;
        return Render(0.45f, t =>
        {
            // One-pole low-pass opening then closing, over a noise burst with a slow tail.
            float cutoff = 0.15f + 0.5f * MathF.Exp(-t * 10f);
            low += cutoff * (noise.Next() - low);
            return 0.9f * low * MathF.Exp(-t * 7f) * Attack(t, 0.01f);
        });
    }

    private static float[] Blip(float first, float second)
        => Render(0.07f, t =>
        {
            float f = t < 0.03f ? first : second;
            return 0.5f * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t)) * MathF.Exp(-t * 35f) * Attack(t, 0.002f);
        });

    private static float[] TwoNotes(float first, float second)
        => Render(0.16f, t =>
        {
            float f = t < 0.07f ? first : second;
            float local = t < 0.07f ? t : t - 0.07f;
            return 0.55f * MathF.Sin(Tau * f * t) * MathF.Exp(-local * 25f) * Attack(local, 0.003f);
        });

    /// <summary>Grainy filtered noise with a slow flutter; its ends meet, so it loops without a click.</summary>
    private static float[] SandHiss()
    {
        var noise = new Noise(23);
        float low = 0f, band = 0f;
        const float seconds = 0.6f;
        float[] samples = RenderRaw(seconds, t =>
        {
            low += 0.35f * (noise.Next() - low);
            band += 0.2f * (low - band);
            float flutter = 0.75f + 0.25f * MathF.Sin(Tau * 5f * t / seconds * 3f);
            return 0.55f * (low - band) * flutter;
        });
        return CrossFadeLoop(samples, FREQUENCY / 20);
    }

    private static float[] Thud()
    {
        var noise = new Noise(31);
        return Render(0.16f, t =>
        {
            float k = (55f - 140f) / 0.16f;
            float body = MathF.Sin(Tau * (140f * t + 0.5f * k * t * t));
            return (0.85f * body + 0.25f * noise.Next() * MathF.Exp(-t * 90f)) * MathF.Exp(-t * 22f) * Attack(t, 0.002f);
        });
    }

    /// <summary>A dull metallic hit: a few inharmonic partials decaying at different rates.</summary>
    private static float[] Clank()
    {
        var noise = new Noise(37);
        return Render(0.35f, t =>
        {
            float ring = MathF.Sin(Tau * 523f * t) * MathF.Exp(-t * 9f)
                + 0.6f * MathF.Sin(Tau * 1307f * t) * MathF.Exp(-t * 14f)
                + 0.4f * MathF.Sin(Tau * 2211f * t) * MathF.Exp(-t * 20f);
            return (0.35f * ring + 0.5f * noise.Next() * MathF.Exp(-t * 120f)) * Attack(t, 0.001f);
        });
    }

    /// <summary>A low, rolling rumble that loops.</summary>
    private static float[] Rumble()
    {
        var noise = new Noise(41);
        float low = 0f;
        const float seconds = 0.8f;
        float[] samples = RenderRaw(seconds, t =>
        {
            low += 0.03f * (noise.Next() - low);
            float wobble = 0.7f + 0.3f * MathF.Sin(Tau * 2f * t / seconds * 4f);
            return Math.Clamp(6f * low * wobble + 0.15f * MathF.Sin(Tau * 70f * t), -1f, 1f) * 0.6f;
        });
        return CrossFadeLoop(samples, FREQUENCY / 10);
    }

    private static float[] Arpeggio(float step, float seconds, params float[] notes)
        => Render(seconds, t =>
        {
            float sum = 0f;
            for (int i = 0; i < notes.Length; i++)
            {
                float local = t - i * step;
                if (local >= 0f)
                {
                    sum += Bell(notes[i], local);
                }
            }
            return 0.32f * sum;
        });

    /// <summary>A rising major arpeggio and a held chord over it: the stage is won.</summary>
    private static float[] Fanfare()
    {
        float[] run = { 523.3f, 659.3f, 784f, 1046.5f };
        float[] chord = { 523.3f, 659.3f, 784f, 1046.5f };
        return Render(1.6f, t =>
        {
            float sum = 0f;
            for (int i = 0; i < run.Length; i++)
            {
                float local = t - i * 0.11f;
                if (local >= 0f && local < 0.2f)
                {
                    sum += Brass(run[i], local) * Release(local, 0.2f);
                }
            }
            float held = t - 0.48f;
            if (held >= 0f)
            {
                foreach (float f in chord)
                {
                    sum += 0.6f * Brass(f, held) * MathF.Exp(-held * 1.6f);
                }
            }
            return 0.3f * sum;
        });
    }

    /// <summary>Eight bars of a light tune over a plucked bass at 112 beats a minute; loops seamlessly.</summary>
    private static float[] MusicLoop()
    {
        const float beat = 60f / 112f;
        int[] melody = { 0, 4, 7, 4, 5, 9, 7, 4, 2, 5, 9, 5, 4, 7, 12, 7, 0, 4, 7, 9, 5, 9, 12, 9, 7, 11, 14, 11, 12, 7, 4, 0 };
        int[] bass = { 0, 0, 5, 5, 2, 7, 0, 7 };
        float seconds = bass.Length * 4 * beat;
        float[] samples = new float[(int)(seconds * FREQUENCY)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)FREQUENCY;
            int note = (int)(t / beat);
            float inNote = t - note * beat;
            float lead = Pluck(Note(72 + melody[note % melody.Length]), inNote) * 0.22f;
            int bar = (int)(t / (4 * beat));
            float inHalf = t % (2 * beat);
            float low = Pluck(Note(48 + bass[bar % bass.Length]), inHalf) * 0.3f;
            float hat = (note % 2 == 1 && inNote < 0.03f) ? 0.05f * MathF.Sin(Tau * 7000f * t) * (1f - inNote / 0.03f) : 0f;
            samples[i] = Math.Clamp(lead + low + hat, -1f, 1f);
        }
        return samples;
    }

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Bell(float f, float t) => (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2.76f * f * t) * MathF.Exp(-t * 6f)) * MathF.Exp(-t * 4.5f) * Attack(t, 0.002f);

    private static float Brass(float f, float t) => (MathF.Sin(Tau * f * t) + 0.45f * MathF.Sin(Tau * 2f * f * t) + 0.2f * MathF.Sin(Tau * 3f * f * t)) * Attack(t, 0.02f);

    private static float Pluck(float f, float t) => (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 2f * f * t)) * MathF.Exp(-t * 6f) * Attack(t, 0.004f);

    private static float Release(float t, float length) => t > length - 0.03f ? MathF.Max(0f, (length - t) / 0.03f) : 1f;

    private const float Tau = MathF.PI * 2f;

    private static float Attack(float t, float time) => t >= time ? 1f : t / time;

    private static float[] RenderRaw(float seconds, Func<float, float> wave)
    {
        float[] samples = new float[(int)(seconds * FREQUENCY)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)FREQUENCY), -1f, 1f);
        }
        return samples;
    }

    /// <summary>Folds the last <paramref name="overlap"/> samples into the first ones, so the end runs into the start.</summary>
    private static float[] CrossFadeLoop(float[] samples, int overlap)
    {
        int length = samples.Length - overlap;
        float[] loop = new float[length];
        Array.Copy(samples, loop, length);
        for (int i = 0; i < overlap; i++)
        {
            float w = i / (float)overlap;
            loop[i] = samples[i] * w + samples[length + i] * (1f - w);
        }
        return loop;
    }

    private static float[] Render(float seconds, Func<float, float> wave)
    {
        float[] samples = new float[(int)(seconds * FREQUENCY)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)FREQUENCY), -1f, 1f);
        }
        // A short fade at the end keeps the last sample from clicking.
        int fade = Math.Min(samples.Length, FREQUENCY / 200);
        for (int i = 0; i < fade; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fade;
        }
        return samples;
    }

    /// <summary>Repeatable white noise in [-1, 1], apart from the game's random numbers.</summary>
    private struct Noise
    {
        private uint m_state;

        public Noise(uint seed)
        {
            m_state = seed;
        }

        public float Next()
        {
            m_state = m_state * 1664525u + 1013904223u;
            return (m_state >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
