/*
 * Stands in for the preference store by keeping boxed values in a dictionary, with counters that
 * tests can read to see how often a key was written or Save was called.
 */
using HXCore;

namespace Dreamdig.Game.Tests.Services;

/// <summary>A preference store held in memory, counting the writes of each key.</summary>
internal sealed class MemoryPreferenceStore : IPreferenceStore
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Writes { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A value of another type reads as the default, just like a missing key; nothing is converted.
    /// </summary>
    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value;
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
    }

    /// <summary>
    /// Leaves Writes alone, so a key's count survives its deletion.
    /// </summary>
    public void DeleteKey(string key) => Values.Remove(key);

    public void Save() => SaveCount++;
}
