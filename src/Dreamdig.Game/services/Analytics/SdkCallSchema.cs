namespace HXCore;

/// <summary>
/// "sdk_call": a call the phone build makes into an outside SDK (social network, attribution), kept here
/// as a local record only, with what it would have carried.
/// </summary>
public sealed class SdkCallSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "sdk_call";
    public const string SDK_PARAMETER = "sdk";
    public const string CALL_PARAMETER = "call";

    public SdkCallSchema(string sdk, string call, IReadOnlyDictionary<string, string>? parameters = null)
        : base(EVENT_NAME)
    {
        SetParameter(SDK_PARAMETER, sdk);
        SetParameter(CALL_PARAMETER, call);
        if (parameters == null)
        {
            return;
        }
        foreach ((string name, string value) in parameters)
        {
            SetParameter(name, value);
        }
    }
}
