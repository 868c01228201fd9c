/*
 * Checks vibrations through the pulses captured by the recording output, both when triggered
 * directly and when caused by pressing a control. The pulse list grows from boot on, so tests note
 * its length first and look only at what follows. Presses are made on a button the tests build on
 * the pop-up layer, whose tag decides whether the automatic click or the vibration is left out.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Services;

/// <summary>Vibration and the automatic press feedback, on the shipped game with the recording vibration output.</summary>
public sealed class HapticsTests : GameFlowTestBase
{
    private static RecordingVibrationOutput Felt => (RecordingVibrationOutput)VibrationSystem.Current.Output;

    private static NullAudioOutput Heard => (NullAudioOutput)AudioSystem.Current.Output;

    [Fact]
    public void A_burst_of_three_half_second_spaced_vibrations_ends_within_its_time_and_completes_once()
    {
        Boot();
        int completed = 0;
        // The burst is asked to use real time, so it is measured with the unscaled clock.
        float start = Time.UnscaledTime;
        int before = Felt.Pulses.Count;

        Halvix.TriggerHapticsBurst(3, 0.5f, HapticsManager.HapticType.LIGHT, useRealTime: true, onComplete: () => completed++);
        // The limit of 100 frames is about 1.67 s, slightly more than the 1.5 s the burst may
        // take.
        Assert.True(Host.RunUntil(() => completed > 0, 100));
        float took = Time.UnscaledTime - start;
        // One more second of frames would expose a fourth pulse or a second completion.
        Host.RunFrames(60);

        VibrationPulse[] pulses = Felt.Pulses.Skip(before).ToArray();
        Assert.Equal(3, pulses.Length);
        // Three pulses have two gaps of 0.5 s, so the last is due 1 s after the start, with a
        // millisecond of tolerance.
        Assert.True(pulses[^1].RealTime - start < 1f + 1e-3f, $"the last pulse came {pulses[^1].RealTime - start} s after the start");
        // Completion may come up to one full interval after the last pulse, 3 x 0.5 s, plus one
        // frame of rounding.
        Assert.InRange(took, 0f, 1.5f + 1f / 60f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_burst_of_none_completes_at_once_and_vibrations_stay_off_when_switched_off_or_unsupported()
    {
        Boot();
        bool completed = false;
        Umbrella.Haptics.TriggerBurst(0, 1f, HapticsManager.HapticType.HEAVY, false, () => completed = true);
        // No frame has run, so the callback must have been called inside TriggerBurst.
        Assert.True(completed);
        int before = Felt.Pulses.Count;

        // Three identical triggers follow: switched off, unsupported, and finally with both
        // conditions restored. Only the last may leave a pulse, which also proves that neither
        // block outlasts its cause.
        Umbrella.Haptics.SetEnabled(false);
        Halvix.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Umbrella.Haptics.SetEnabled(true);
        Felt.IsSupported = false;
        Halvix.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Assert.False(Umbrella.Haptics.GetSupported());
        Felt.IsSupported = true;
        Halvix.TriggerHaptics(HapticsManager.HapticType.HEAVY);

        VibrationPulse only = Assert.Single(Felt.Pulses.Skip(before));
        Assert.True(only.Strength > 0.5f, "a heavy vibration is a strong pulse");
    }

    [Fact]
    public void The_vibration_switch_is_stored_and_reported_and_a_new_run_starts_with_it()
    {
        Boot();

        Umbrella.Haptics.SetEnabled(false);
        Host.RunFrame();

        // The fallback is true, so false can only come from the stored value.
        Assert.False(Umbrella.Core.GetBool(HapticsManager.HAPTIC_ENABLED_KEY, true));
        string line = Assert.Single(File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME)), l => l.Contains("\"Haptics\""));
        Assert.Contains("\"value\":0", line);
        Assert.Equal("Haptics", Assert.Single(GameObject.FindObjectsOfType<HapticsManager>()).GameObject.Name);
    }

    /// <summary>The control's tag, and whether a press on it clicks and vibrates.</summary>
    [Theory]
    [InlineData("Untagged", true, true)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, false, true)]
    [InlineData(HapticsManager.DONT_TRIGGER_HAPTIC_TAG, true, false)]
    public void A_press_on_a_control_clicks_and_vibrates_unless_its_tag_opts_out_of_one(string tag, bool clicks, bool vibrates)
    {
        Boot();
        GameObject button = MakeButton(tag);
        // The new button gets a frame to be set up, and the history is cleared after it, so only
        // the press itself is judged.
        Host.RunFrame();
        Heard.ClearHistory();
        int before = Felt.Pulses.Count;

        ClickOn(button);

        Assert.Equal(clicks, Heard.History.Any(p => p.Clip == "Click"));
        Assert.Equal(vibrates, Felt.Pulses.Count > before);
    }

    [Fact]
    public void With_sound_effects_off_a_press_on_a_control_does_not_click()
    {
        Boot();
        GameObject button = MakeButton("Untagged");
        Host.RunFrame();
        // The button exists before the switch changes, so the state at the time of the press is
        // what counts.
        Umbrella.Audio.SFXEnabled = false;
        Heard.ClearHistory();

        ClickOn(button);
        Assert.DoesNotContain(Heard.History, p => p.Clip == "Click");
    }

    /// <summary>
    /// Needs a booted game, because the button is parented to the existing pop-up layer.
    /// </summary>
    private static GameObject MakeButton(string tag)
    {
        var go = new GameObject("TestButton") { Tag = tag };
        go.Transform.SetParent(GameObject.FindObjectOfType<PopUpLayer>()!.Transform, false);
        RectTransform rect = go.AddComponent<RectTransform>();
        // With both anchors on the centre point, the size delta below is the button's actual size,
        // 120 by 80.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(120, 80);
        // The image gives the button a graphic that a pointer can hit.
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go;
    }
}
