namespace HXCore;

/// <summary>
/// One generic event built up over time: opened when the object is made, filled in by index, sent on
/// <see cref="Close"/>. An object that is never closed sends nothing.
/// </summary>
public class AnalyticsObjectBase
{
    protected readonly int m_key;
    protected readonly string m_eventName;

    public AnalyticsObjectBase(string eventName)
    {
        m_eventName = eventName;
        m_key = Umbrella.Analytics.AddEventWithKey(new GenericEventSchema(eventName));
    }

    public int Key => m_key;

    public string EventName => m_eventName;

    public void AddBoolParam(int index, bool value) => Event().SetBoolParameter(index, value);

    public void AddIntParam(int index, int value) => Event().SetIntParameter(index, value);

    public void AddStringParam(int index, string value) => Event().SetStringParameter(index, value);

    /// <summary>Sends the event; a second close sends nothing more.</summary>
    public void Close() => Umbrella.Analytics.CloseEventWithKey<GenericEventSchema>(m_key);

    private GenericEventSchema Event()
    {
        GenericEventSchema schema = Umbrella.Analytics.GetOrJoinEventWithKey<GenericEventSchema>(m_key);
        schema.SetEventName(m_eventName);
        return schema;
    }
}
