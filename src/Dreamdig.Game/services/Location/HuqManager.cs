using System.Reflection;

namespace HXCore;

/// <summary>
/// The service layer's location manager. It holds the settings the SDK needs and starts it only when
/// <see cref="InitializeHuqSystem"/> is called, which this game never does; consent would be asked here first.
/// On the desktop there is no Java bridge, so even a call starts nothing.
/// </summary>
public sealed class HuqManager
{
    /// <summary>The assembly metadata item that carries the build's key (empty unless the build sets HuqApiKey).</summary>
    public const string API_KEY_METADATA = "HuqApiKey";

    private readonly IAndroidJavaBridge? m_bridge;
    private readonly string m_apiKey;
    private HXHuqNativeWrapper? m_wrapper;

    public HuqManager(IAndroidJavaBridge? bridge, string apiKey)
    {
        m_bridge = bridge;
        m_apiKey = apiKey;
    }

    public bool IsInitialised => m_wrapper != null;

    public HXHuqNativeWrapper? Wrapper => m_wrapper;

    /// <summary>The key the build was made with, or "" when it was made without one.</summary>
    public static string BuildApiKey() =>
        typeof(HuqManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == API_KEY_METADATA)?.Value ?? "";

    /// <summary>Starts the SDK once; later calls do nothing.</summary>
    public void InitializeHuqSystem()
    {
        if (m_wrapper != null)
        {
            return;
        }
        m_wrapper = HXHuqNativeWrapper.CreateWithoutInitialising(m_bridge, m_apiKey);
        m_wrapper.Initialize();
    }

    /// <summary>Called when the player's settings change; there is nothing for the location manager to do.</summary>
    public void OnSettingsChanged()
    {
    }
}
