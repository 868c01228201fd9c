/*
 * Forwards each call unchanged to the one manager given at construction and keeps no events or
 * keys itself, so how keys are issued and matched is decided there.
 */
namespace HXCore;

/// <summary>The analytics service as the game reaches it.</summary>
public sealed class AnalyticsAccess
{
    public readonly AnalyticsManager m_analyticsManager;

    public AnalyticsAccess(AnalyticsManager analyticsManager)
    {
        m_analyticsManager = analyticsManager;
    }

    /// <summary>Logs a finished event at once.</summary>
    public void AddEvent(AnalyticsSchema schema) => m_analyticsManager.LogEvent(schema);

    public int AddEventWithKey(AnalyticsSchema schema) => m_analyticsManager.AddEventWithKey(schema);

    public T GetOrJoinEventWithKey<T>(int key)
        where T : AnalyticsSchema => m_analyticsManager.GetOrJoinEventWithKey<T>(key);

    /// <summary>
    /// Unlike the get-or-join call, this may return null, so callers must check the result.
    /// </summary>
    public T? CloseEventWithKey<T>(int key)
        where T : AnalyticsSchema => m_analyticsManager.CloseEventWithKey<T>(key);

    public T GetOrJoinEvent<T>()
        where T : AnalyticsSchema, new() => m_analyticsManager.GetOrJoinEvent<T>();
}
