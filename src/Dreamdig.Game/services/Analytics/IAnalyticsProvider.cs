namespace HXCore;

/// <summary>A destination of analytics events.</summary>
public interface IAnalyticsProvider
{
    void LogEvent(AnalyticsSchema schema);

    /// <summary>The app is about to be suspended (true) or has come back (false).</summary>
    void OnApplicationSuspend(bool suspending)
    {
    }

    void OnApplicationPause(bool pause)
    {
    }

    void OnApplicationQuit()
    {
    }
}
