using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// Starts the location-recording SDK where there is one. Made with its public constructor it starts at once;
/// the location manager makes it without that step and starts it itself, so it starts once either way.
/// Without a Java bridge (every desktop build) it creates nothing and records nothing.
/// </summary>
public sealed class HXHuqNativeWrapper : IHXNativeWrapper
{
    private readonly IAndroidJavaBridge? m_bridge;
    private readonly string m_apiKey;
    private IHXAndroidNative? m_huqAndroidNative;

    public HXHuqNativeWrapper(IAndroidJavaBridge? bridge, string apiKey)
        : this(bridge, apiKey, initialise: true)
    {
    }

    private HXHuqNativeWrapper(IAndroidJavaBridge? bridge, string apiKey, bool initialise)
    {
        m_bridge = bridge;
        m_apiKey = apiKey;
        if (initialise)
        {
            Initialize();
        }
    }

    /// <summary>The bridge this wrapper made, or null when it has none.</summary>
    public IHXAndroidNative? AndroidNative => m_huqAndroidNative;

    /// <summary>A wrapper that has not started anything yet.</summary>
    public static HXHuqNativeWrapper CreateWithoutInitialising(IAndroidJavaBridge? bridge, string apiKey) =>
        new(bridge, apiKey, initialise: false);

    public void Initialize()
    {
        if (m_bridge == null)
        {
            return;
        }
        if (!IsApiKey(m_apiKey))
        {
            // The SDK would refuse a missing or malformed key; say so without repeating what was given.
            DebugLog.LogWarning("location recording not started: the build has no valid HUQ API key");
            return;
        }
        m_huqAndroidNative = new HXHuqAndroidNative(m_bridge, m_apiKey);
        m_huqAndroidNative.Initialize();
    }

    /// <summary>A GUID in its 36-character form, 8-4-4-4-12 hexadecimal digits.</summary>
    public static bool IsApiKey(string key) => key.Length == 36 && Guid.TryParseExact(key, "D", out _);
}
