namespace HXCore;

/// <summary>
/// A named event with typed parameters addressed by index (0 to 4 of each kind); the record names them
/// "string_0", "int_2", "bool_1", "float_4". Other indices are ignored.
/// </summary>
public sealed class GenericEventSchema : AnalyticsSchema
{
    public const int PARAMETER_SLOTS = 5;

    public GenericEventSchema()
        : this("generic")
    {
    }

    public GenericEventSchema(string eventName)
        : base(eventName)
    {
    }

    public void SetEventName(string eventName) => EventName = eventName;

    public void SetStringParameter(int index, string value) => SetIndexed("string", index, value);

    public void SetIntParameter(int index, int value) => SetIndexed("int", index, value);

    public void SetBoolParameter(int index, bool value) => SetIndexed("bool", index, value);

    public void SetFloatParameter(int index, float value) => SetIndexed("float", index, value);

    public static string ParameterName(string kind, int index) => $"{kind}_{index}";

    private void SetIndexed(string kind, int index, object value)
    {
        if (index is >= 0 and < PARAMETER_SLOTS)
        {
            SetParameter(ParameterName(kind, index), value);
        }
    }
}
