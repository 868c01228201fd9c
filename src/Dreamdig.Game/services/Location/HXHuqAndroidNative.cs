namespace HXCore;

/// <summary>
/// The Android side of the location-recording SDK: makes its recorder and tells it to start recording for
/// the running activity with the app's key. Java failures are not caught here.
/// </summary>
public sealed class HXHuqAndroidNative : IHXAndroidNative
{
    public const string RECORDER_CLASS = "io.huq.hsa.HandsetRecorder";
    public const string START_METHOD = "startRecording";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";

    private readonly IAndroidJavaBridge m_bridge;
    private readonly object huqAndroidLibrary;

    /// <summary>The app's key for the SDK, from the build settings; it is never logged.</summary>
    private readonly string HUQ_API_KEY;

    public HXHuqAndroidNative(IAndroidJavaBridge bridge, string apiKey)
    {
        m_bridge = bridge;
        HUQ_API_KEY = apiKey;
        huqAndroidLibrary = bridge.NewObject(RECORDER_CLASS);
    }

    public void Initialize()
    {
        object activity = m_bridge.GetStaticField(m_bridge.PlayerClassName, CURRENT_ACTIVITY_FIELD);
        m_bridge.Call(huqAndroidLibrary, START_METHOD, activity, HUQ_API_KEY);
    }
}
