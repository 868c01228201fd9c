using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace HXCore;

/// <summary>
/// Short vibrations, single or in randomly spaced bursts, when the platform can vibrate and the player's
/// switch is on; the switch is stored and reported when it changes. Any press on an interface control
/// also gives a selection vibration unless the control is tagged "DontTriggerHaptic".
/// </summary>
public sealed class HapticsManager : Component
{
    public const string OBJECT_NAME = "Haptics";
    public const string HAPTIC_ENABLED_KEY = "haptic_enabled";
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";
    public const string SYSTEM_NAME = "Haptics";

    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    private HapticsBase? m_haptics;
    private bool m_supported;
    private bool m_hapticsEnabled = true;

    /// <summary>Picks the platform's back end and reads the stored switch.</summary>
    public void Initialise(HapticsBase? backEnd = null)
    {
        m_haptics = backEnd ?? new HapticsDesktop();
        m_supported = m_haptics.IsSupported();
        m_hapticsEnabled = Umbrella.Core.GetBool(HAPTIC_ENABLED_KEY, true);
    }

    /// <summary>Whether vibration can be felt now (a desktop back end is asked again, as gamepads come and go).</summary>
    public bool GetSupported()
    {
        if (m_haptics != null)
        {
            m_supported = m_haptics.IsSupported();
        }
        return m_supported;
    }

    public bool GetEnabled() => m_hapticsEnabled;

    public void SetHapticsEnable(bool enabled)
    {
        m_hapticsEnabled = enabled;
        Umbrella.Core.SetBool(HAPTIC_ENABLED_KEY, enabled);
        Umbrella.Analytics.AddEvent(new PlayerInteractionSchema(SYSTEM_NAME, PlayerInteractionSchema.InteractionAction.TOGGLED, enabled ? 1 : 0));
    }

    /// <summary>One vibration, when there is a back end, it is supported and the switch is on.</summary>
    public void Trigger(HapticType type)
    {
        if (m_haptics != null && m_hapticsEnabled && GetSupported())
        {
            m_haptics.Trigger((int)type);
        }
    }

    /// <summary>
    /// <paramref name="amount"/> vibrations, each followed by a wait of up to <paramref name="timeBetween"/>
    /// seconds (drawn afresh), then <paramref name="onComplete"/>; 0 or fewer run it at once.
    /// </summary>
    public void TriggerBurst(int amount, float timeBetween, HapticType type, bool useRealTime, Action? onComplete)
    {
        if (amount <= 0)
        {
            onComplete?.Invoke();
            return;
        }
        StartCoroutine(Burst(amount, timeBetween, type, useRealTime, onComplete));
    }

    private IEnumerator Burst(int amount, float timeBetween, HapticType type, bool useRealTime, Action? onComplete)
    {
        // Its own generator, so the spacing of a buzz does not move the game's random numbers; seeded by
        // the frame, so a headless run repeats exactly.
        var random = new Random(Time.FrameCount);
        for (int i = 0; i < amount; i++)
        {
            Trigger(type);
            float wait = timeBetween * (float)random.NextDouble();
            yield return useRealTime ? new WaitForSecondsRealtime(wait) : new WaitForSeconds(wait);
        }
        onComplete?.Invoke();
    }

    protected override void Update()
    {
        if (!m_hapticsEnabled || !Input.GetMouseButtonDown(0))
        {
            return;
        }
        GameObject? selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected != null && selected.GetComponent<Selectable>() != null && !selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG))
        {
            Umbrella.Haptics.Trigger(HapticType.SELECTION);
        }
    }
}
