namespace HXCore;

/// <summary>
/// Static front over the service facade for gameplay code: typed stored values by (bucket key, value or
/// default, sub-key) and saving. Every call needs the service layer started.
/// </summary>
public static class Halvix
{
    public static long GetLong(string bucketKey, long defaultValue = 0, string? subKey = null) =>
        Umbrella.Core.GetLong(bucketKey, defaultValue, subKey);

    public static void SetLong(string bucketKey, long value, string? subKey = null) =>
        Umbrella.Core.SetLong(bucketKey, value, subKey);

    /// <summary>Writes every changed bucket to the preference store now.</summary>
    public static void Save() => Umbrella.Core.SaveBucketData();
}
