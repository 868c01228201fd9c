namespace HXCore;

/// <summary>
/// Hands every event to the registered providers, in registration order, and keeps the long-lived
/// events that callers open, fill in over time and close.
/// </summary>
public sealed class AnalyticsManager
{
    private readonly List<IAnalyticsProvider> m_providers = [];
    private readonly Dictionary<int, AnalyticsSchema> m_openEvents = [];
    private int m_nextKey;

    public IReadOnlyList<IAnalyticsProvider> Providers => m_providers;

    public void Initialise(IEnumerable<IAnalyticsProvider> providers)
    {
        m_providers.Clear();
        m_providers.AddRange(providers);
        m_openEvents.Clear();
        m_nextKey = 0;
    }

    public void AddProvider(IAnalyticsProvider provider) => m_providers.Add(provider);

    public void LogEvent(AnalyticsSchema schema)
    {
        foreach (IAnalyticsProvider provider in m_providers)
        {
            provider.LogEvent(schema);
        }
    }

    /// <summary>Opens a long-lived event and returns the key to reach it by.</summary>
    public int AddEventWithKey(AnalyticsSchema schema)
    {
        int key = m_nextKey++;
        m_openEvents[key] = schema;
        return key;
    }

    /// <exception cref="KeyNotFoundException">No event is open under the key.</exception>
    /// <exception cref="InvalidCastException">The open event is of another type.</exception>
    public T GetOrJoinEventWithKey<T>(int key)
        where T : AnalyticsSchema
    {
        if (!m_openEvents.TryGetValue(key, out AnalyticsSchema? schema))
        {
            throw new KeyNotFoundException($"no analytics event is open under key {key}");
        }
        return (T)schema;
    }

    /// <summary>Sends the open event and forgets its key; an unknown key does nothing.</summary>
    public T? CloseEventWithKey<T>(int key)
        where T : AnalyticsSchema
    {
        if (!m_openEvents.Remove(key, out AnalyticsSchema? schema))
        {
            return null;
        }
        LogEvent(schema);
        return (T)schema;
    }

    /// <summary>The one open event of type <typeparamref name="T"/>, opened now if there is none.</summary>
    public T GetOrJoinEvent<T>()
        where T : AnalyticsSchema, new()
    {
        foreach (AnalyticsSchema schema in m_openEvents.Values)
        {
            if (schema is T open)
            {
                return open;
            }
        }
        var created = new T();
        AddEventWithKey(created);
        return created;
    }

    public void OnApplicationSuspend(bool suspending)
    {
        foreach (IAnalyticsProvider provider in m_providers)
        {
            provider.OnApplicationSuspend(suspending);
        }
    }

    public void OnApplicationPause(bool pause)
    {
        foreach (IAnalyticsProvider provider in m_providers)
        {
            provider.OnApplicationPause(pause);
        }
    }

    public void OnApplicationQuit()
    {
        foreach (IAnalyticsProvider provider in m_providers)
        {
            provider.OnApplicationQuit();
        }
    }
}
