using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// Where the desktop build sends what a phone build would hand to an outside SDK: an "sdk_call" record in
/// the local analytics file, and the first time in a run a log line saying that nothing left the machine.
/// </summary>
public static class LocalSdkCalls
{
    public const string LOG_LINE = "SDK call recorded";

    /// <summary>How many calls this run recorded.</summary>
    public static int Count => EngineRuntime.Current.Local<Calls>().Count;

    public static void Record(string sdk, string call, IReadOnlyDictionary<string, string>? parameters = null)
    {
        Calls calls = EngineRuntime.Current.Local<Calls>();
        if (calls.Count++ == 0)
        {
            DebugLog.Log($"{LOG_LINE}: {sdk}.{call}; this build keeps SDK calls in {LocalAnalyticsProvider.FILE_NAME} and sends nothing");
        }
        Umbrella.Analytics.AddEvent(new SdkCallSchema(sdk, call, parameters));
    }

    private sealed class Calls
    {
        public int Count;
    }
}
