namespace HXCore;

/// <summary>One analytics event: a name and its parameters in the order they were set.</summary>
public class AnalyticsSchema
{
    private readonly OrderedDictionary<string, object> m_parameters = new(StringComparer.Ordinal);

    public AnalyticsSchema(string eventName)
    {
        EventName = eventName;
    }

    public string EventName { get; protected set; }

    public IReadOnlyDictionary<string, object> Parameters => m_parameters;

    /// <summary>Sets a parameter; ints, longs, floats, doubles, bools and strings travel as themselves.</summary>
    public void SetParameter(string name, object value) => m_parameters[name] = value;
}
