/*
 * Keeps each logged analytics event in memory and can also write it as text to a journal.
 */
using HXCore;

namespace Dreamdig.Game.Tests.Services;

internal sealed class RecordingAnalyticsProvider : IAnalyticsProvider
{
    /// <summary>
    /// Providers given the same list show their relative order in it, told apart by the name
    /// prefix.
    /// </summary>
    private readonly List<string>? m_journal;
    private readonly string m_name;

    public RecordingAnalyticsProvider(List<string>? journal = null, string name = "provider")
    {
        m_journal = journal;
        m_name = name;
    }

    public List<AnalyticsSchema> Events { get; } = [];

    public void LogEvent(AnalyticsSchema schema)
    {
        Events.Add(schema);
        m_journal?.Add($"{m_name}:{Describe(schema)}");
    }

    public static string Describe(AnalyticsSchema schema) =>
        schema.EventName + "(" + string.Join(",", schema.Parameters.Select(p => $"{p.Key}={p.Value}")) + ")";
}
