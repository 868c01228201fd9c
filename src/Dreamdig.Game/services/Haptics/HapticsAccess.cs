/*
 * Passes each call straight to one HapticsManager, which keeps the switch and checks support.
 */
namespace HXCore;

/// <summary>The vibration service as the game reaches it (<c>Umbrella.Haptics</c>).</summary>
public sealed class HapticsAccess
{
    public readonly HapticsManager m_hapticsManager;

    public HapticsAccess(HapticsManager hapticsManager)
    {
        m_hapticsManager = hapticsManager;
    }

    public void Trigger(HapticsManager.HapticType type) => m_hapticsManager.Trigger(type);

    /// <summary>
    /// With 0 or fewer vibrations onComplete runs before this returns, otherwise after the last
    /// wait.
    /// </summary>
    public void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticsManager.HapticType hapticType, bool useRealTime, Action? onComplete)
        => m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);

    public bool GetSupported() => m_hapticsManager.GetSupported();

    public bool GetEnabled() => m_hapticsManager.GetEnabled();

    /// <summary>
    /// Stores the switch and reports a toggle even when the value is unchanged.
    /// </summary>
    public void SetEnabled(bool enabled) => m_hapticsManager.SetHapticsEnable(enabled);
}
