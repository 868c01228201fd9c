/*
 * Holds live group volumes per mixer, apart from the authored ones, which only seed them on first
 * use. SetVolume writes one group at once, while TransitionTo sets up a move that Advance carries
 * out step by step. Arrays are indexed by group, in the order of the mixer's Groups.
 */
namespace Dreamdig.Engine.Audio;

/// <summary>The group volumes of every mixer in one running engine, and the snapshot moves in progress.</summary>
internal sealed class MixerStates
{
    private sealed class State
    {
        public required float[] Current;
        public float[] From = Array.Empty<float>();
        public float[] To = Array.Empty<float>();
        public float Duration;
        public float Elapsed;
        public bool Moving;
    }

    private readonly Dictionary<AudioMixer, State> m_states = new(ReferenceEqualityComparer.Instance);

    public float VolumeOf(AudioMixerGroup group) => StateOf(group.Mixer).Current[group.Index];

    public void SetVolume(AudioMixerGroup group, float volume)
    {
        // Written as a negated test so that NaN is refused too.
        if (!(volume >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), $"a volume is 0 or more, got {volume}");
        }
        State s = StateOf(group.Mixer);
        s.Current[group.Index] = volume;
        if (s.Moving)
        {
            // A direct write wins over the move for that group only.
            s.To[group.Index] = volume;
            s.From[group.Index] = volume;
        }
    }

    public void TransitionTo(AudioMixerSnapshot snapshot, float time)
    {
        State s = StateOf(snapshot.Mixer);
        // An own copy, as SetVolume may write into it during a move.
        float[] targets = snapshot.Targets.ToArray();
        // Jumping at once also keeps a zero Duration out of the division in Advance.
        if (time <= 0f)
        {
            targets.CopyTo(s.Current, 0);
            s.Moving = false;
            return;
        }
        // Cloned because Advance overwrites Current while reading From; a move begun during
        // another starts from the volumes reached so far.
        s.From = (float[])s.Current.Clone();
        s.To = targets;
        s.Duration = time;
        s.Elapsed = 0f;
        s.Moving = true;
    }

    public bool IsMoving(AudioMixer mixer) => StateOf(mixer).Moving;

    public void Advance(float dt)
    {
        foreach (State s in m_states.Values)
        {
            if (!s.Moving)
            {
                continue;
            }
            s.Elapsed += dt;
            float t = Math.Clamp(s.Elapsed / s.Duration, 0f, 1f);
            for (int i = 0; i < s.Current.Length; i++)
            {
                // From 1 to 0.2 over 2 s, 0.5 s in: t is 0.25 and the volume 0.8.
                s.Current[i] = s.From[i] + (s.To[i] - s.From[i]) * t;
            }
            if (t >= 1f)
            {
                s.Moving = false;
            }
        }
    }

    private State StateOf(AudioMixer mixer)
    {
        if (!m_states.TryGetValue(mixer, out State? s))
        {
            s = new State { Current = mixer.Groups.Select(g => g.AuthoredVolume).ToArray() };
            m_states[mixer] = s;
        }
        return s;
    }
}
