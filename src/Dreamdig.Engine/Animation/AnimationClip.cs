using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Animation;

/// <summary>
/// Curves over time for properties of an object and its children, plus method-call events.
/// Content: {"type": "AnimationClip", "fields": {"m_length": 1, "m_loop": true, "m_curves": [...], "m_events": [...]}}.
/// The length defaults to the last key or event; a clip of a single pose lasts one frame.
/// </summary>
public sealed class AnimationClip : ScriptableAsset
{
    // Content names it by path: Resources runs this before the type's first load.
    static AnimationClip() => Resources.RegisterLoader(AnimationContent.LoadClip);

    /// <summary>The length of a clip that holds one pose: a frame at 60 per second.</summary>
    public const float POSE_LENGTH = 1f / 60f;

    private float m_length;
    private bool m_loop;
    private List<ClipCurve> m_curves = new();
    private List<AnimationEvent> m_events = new();

    [NonSerialized]
    private ClipProperty[]? m_parsed;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, bool loop = false, float length = 0f)
    {
        Name = name;
        m_loop = loop;
        m_length = length;
    }

    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    /// <summary>Seconds: the authored length, else the last key or event, else <see cref="POSE_LENGTH"/>.</summary>
    public float Length
    {
        get
        {
            float length = m_length;
            foreach (ClipCurve c in m_curves)
            {
                if (c.m_curve != null && c.m_curve.Length > 0)
                {
                    length = MathF.Max(length, c.m_curve.Keys[^1].Time);
                }
            }
            foreach (AnimationEvent e in m_events)
            {
                length = MathF.Max(length, e.m_time);
            }
            return length > 0f ? length : POSE_LENGTH;
        }
        set => m_length = value;
    }

    public IReadOnlyList<ClipCurve> Curves => m_curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    public AnimationClip AddCurve(string path, string property, AnimationCurve curve)
    {
        if (!ClipProperty.TryParse(property, out _, out string error))
        {
            throw new ArgumentException($"clip {Name}: {error}", nameof(property));
        }
        m_curves.Add(new ClipCurve(path, property, curve));
        m_parsed = null;
        return this;
    }

    public AnimationClip AddEvent(float time, string function, string? argument = null)
    {
        if (string.IsNullOrEmpty(function))
        {
            throw new ArgumentException($"clip {Name}: an event needs a method name", nameof(function));
        }
        m_events.Add(new AnimationEvent(time, function, argument));
        m_events = m_events.OrderBy(e => e.m_time).ToList();
        return this;
    }

    internal ClipProperty PropertyOf(int curve)
    {
        if (m_parsed == null || m_parsed.Length != m_curves.Count)
        {
            m_parsed = m_curves.Select(c => ClipProperty.TryParse(c.m_property, out ClipProperty p, out _) ? p : default).ToArray();
        }
        return m_parsed[curve];
    }

    /// <summary>Checks a loaded clip; errors name <paramref name="file"/> and the field.</summary>
    internal void Validate(string file)
    {
        for (int i = 0; i < m_curves.Count; i++)
        {
            ClipCurve c = m_curves[i];
            if (c == null)
            {
                throw new ContentException(file, null, $"m_curves[{i}]", "a curve entry is empty");
            }
            if (!ClipProperty.TryParse(c.m_property, out _, out string error))
            {
                throw new ContentException(file, null, $"m_curves[{i}].m_property", error);
            }
            if (c.m_curve == null || c.m_curve.Length == 0)
            {
                throw new ContentException(file, null, $"m_curves[{i}].m_curve", "a curve needs at least one key");
            }
        }
        for (int i = 0; i < m_events.Count; i++)
        {
            AnimationEvent e = m_events[i];
            if (e == null || string.IsNullOrEmpty(e.m_function))
            {
                throw new ContentException(file, null, $"m_events[{i}].m_function", "an event needs a method name");
            }
            if (!(e.m_time >= 0f))
            {
                throw new ContentException(file, null, $"m_events[{i}].m_time", $"an event time is 0 or more, found {e.m_time}");
            }
        }
        if (!(m_length >= 0f))
        {
            throw new ContentException(file, null, "m_length", $"a length is 0 or more, found {m_length}");
        }
        m_events = m_events.OrderBy(e => e.m_time).ToList();
        m_parsed = null;
    }
}
