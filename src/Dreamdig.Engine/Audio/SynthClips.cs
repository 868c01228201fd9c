namespace Dreamdig.Engine.Audio;

/// <summary>
/// Small interface sounds made in code, so the game has clicks, pops, splashes and coin blips without
/// shipping sound files. Content names them by resource path: "Synth/Click", "Synth/Pop",
/// "Synth/Splash", "Synth/CoinTallyUp", "Synth/CoinTallyDown", "Synth/ButtonPositive", "Synth/ButtonNegative".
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
    };

    private static readonly Dictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => s_makers.Keys.Select(k => PREFIX + k);

    /// <summary>The clip of a "Synth/..." path, made once; null for any other path.</summary>
    public static AudioClip? Get(string resourcePath)
    {
        if (!resourcePath.StartsWith(PREFIX, StringComparison.Ordinal) || !s_makers.TryGetValue(resourcePath[PREFIX.Length..], out Func<float[]>? make))
        {
            return null;
        }
        lock (s_made)
        {
            if (!s_made.TryGetValue(resourcePath, out AudioClip? clip))
            {
                clip = AudioClip.Create(resourcePath[PREFIX.Length..], make(), 1, FREQUENCY);
                s_made[resourcePath] = clip;
            }
            return clip;
        }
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

    private const float Tau = MathF.PI * 2f;

    private static float Attack(float t, float time) => t >= time ? 1f : t / time;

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
