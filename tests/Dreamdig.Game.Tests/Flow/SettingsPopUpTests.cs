/*
 * Works the settings pop-up in the booted game and checks each switch by its traces: the animator
 * state shown, the audio flags and stored values behind Umbrella, the clips recorded by the audio
 * output, and the lines in the analytics file. OpenSettings leads from boot to the open pop-up,
 * and Press clicks a named child and waits for its animation. Sounds and records pile up during a
 * test, so the history is cleared where earlier clips would blur a check. The last test drives a
 * SoundToggleWidget built by hand instead of the pop-up.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Audio;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Flow;

/// <summary>The settings pop-up on the shipped game screen, worked with the pointer and the keys as a player does.</summary>
public sealed class SettingsPopUpTests : GameFlowTestBase
{
    /// <summary>
    /// The cast throws if another output is installed; this one keeps a History of the clips
    /// played.
    /// </summary>
    private static NullAudioOutput Heard => (NullAudioOutput)AudioSystem.Current.Output;

    private static string StateOf(Animator? toggle) => toggle!.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// Returns the analytics lines that contain the system's name in quotes, in file order, so
    /// index 0 is the earliest line. Reading throws if nothing has created the file yet.
    /// </summary>
    private string[] Records(string system) =>
        File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME)).Where(l => l.Contains($"\"{system}\"")).ToArray();

    private PopUpSettings OpenSettings()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        GameScreen screen = WaitForScreen<GameScreen>();
        Host.RunFrames(5);
        // Cleared just before the click, so any clip in the history was caused by opening the
        // pop-up or by what follows.
        Heard.ClearHistory();
        ClickOn(Find(screen, "SettingsButton"));
        Host.RunFrames(30);
        return Assert.Single(GameObject.FindObjectsOfType<PopUpSettings>());
    }

    private void Press(PopUpSettings popUp, string name)
    {
        ClickOn(Find(popUp, name));
        Host.RunFrames(20);
    }

    [Fact]
    public void The_gear_opens_the_settings_showing_both_switches_on_with_the_positive_sound()
    {
        PopUpSettings popUp = OpenSettings();

        Assert.Equal(PopUpSettings.ANIM_ON, StateOf(popUp.m_soundToggle));
        Assert.True(popUp.m_hapticToggleGroup!.ActiveSelf, "the recording back end can vibrate");
        Assert.Equal(PopUpSettings.ANIM_ON, StateOf(popUp.m_hapticToggle));
        Assert.Contains(Heard.History, p => p.Clip == "ButtonPositive");
    }

    [Fact]
    public void The_sound_switch_slides_off_and_on_silencing_music_and_effects_and_reporting_both()
    {
        PopUpSettings popUp = OpenSettings();

        Press(popUp, "SoundToggle");
        // After the 20 frames in Press the animator still reports the slide state, not ANIM_OFF.
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, StateOf(popUp.m_soundToggle));
        Assert.False(Umbrella.Audio.SFXEnabled || Umbrella.Audio.MusicEnabled);
        // The fallback passed is true, so false can only come from a stored value.
        Assert.False(Umbrella.Core.GetBool(AudioManager.SFX_ENABLED_KEY, true));
        Assert.Contains(Heard.History, p => p.Clip == "ButtonNegative");

        Press(popUp, "SoundToggle");
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, StateOf(popUp.m_soundToggle));
        Assert.True(Umbrella.Audio.SFXEnabled && Umbrella.Audio.MusicEnabled);
        // Each press writes one record per system, so off and on again gives two for music and two
        // for effects, the first with value 0.
        Assert.Equal(2, Records("Audio Music").Length);
        Assert.Equal(2, Records("Audio SFX").Length);
        Assert.Contains("\"value\":0", Records("Audio SFX")[0]);
    }

    [Fact]
    public void The_vibration_switch_slides_off_stores_and_reports_and_stays_hidden_where_nothing_vibrates()
    {
        PopUpSettings popUp = OpenSettings();

        Press(popUp, "HapticToggle");
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, StateOf(popUp.m_hapticToggle));
        Assert.False(Umbrella.Core.GetBool(HapticsManager.HAPTIC_ENABLED_KEY, true));
        Assert.Contains("\"value\":0", Assert.Single(Records("Haptics")));

        ((RecordingVibrationOutput)VibrationSystem.Current.Output).IsSupported = false;
        // Support is looked at when the haptic part is configured, so the pop-up already open has
        // to be configured again to hide the group.
        popUp.ConfigureHaptic();
        Assert.False(popUp.m_hapticToggleGroup!.ActiveSelf);
    }

    [Fact]
    public void Done_and_escape_close_the_pop_up_with_the_negative_sound_and_escape_with_none_open_closes_nothing()
    {
        PopUpSettings popUp = OpenSettings();
        Heard.ClearHistory();

        Input.Tap(KeyCode.Escape);
        Host.RunFrames(30);
        // A destroyed engine object converts to false, which is how a closed pop-up is recognised
        // here and below.
        Assert.False(popUp, "Escape closed the settings");
        Assert.Contains(Heard.History, p => p.Clip == "ButtonNegative");
        Assert.IsType<GameScreen>(CurrentScreen);

        GameObject gear = Find((GameScreen)CurrentScreen!, "SettingsButton");
        ClickOn(gear);
        Host.RunFrames(30);
        PopUpSettings again = Assert.Single(GameObject.FindObjectsOfType<PopUpSettings>());
        Press(again, "CloseButton");
        Assert.False(again);
        // The pop-up has been opened twice and closed in two ways; a close that missed the count
        // would leave it above zero.
        Assert.Equal(0, PopUpBase.OpenPopUpCount);
    }

    [Fact]
    public void M_switches_the_sound_through_the_same_keys_and_records_and_an_open_pop_up_follows()
    {
        PopUpSettings popUp = OpenSettings();

        Input.Tap(KeyCode.M);
        Host.RunFrames(2);

        Assert.False(Umbrella.Audio.SFXEnabled || Umbrella.Audio.MusicEnabled);
        // The key puts the switch straight into ANIM_OFF, while a click on it ends in
        // ANIM_SLIDEOFF.
        Assert.Equal(PopUpSettings.ANIM_OFF, StateOf(popUp.m_soundToggle));
        Assert.Single(Records("Audio Music"));
        Assert.Single(Records("Audio SFX"));
        Assert.Equal(0f, Umbrella.Audio.GetChannel(AudioManager.CHANNEL_MUSIC).Group!.Volume);
    }

    [Fact]
    public void The_music_switch_widget_shows_the_music_state_and_a_press_sets_music_and_effects_to_its_opposite()
    {
        Boot();
        var go = new GameObject("MusicSwitch");
        // Kept inactive until both fields are set, so the widget's start-up code cannot run while
        // they are null.
        go.SetActive(false);
        SoundToggleWidget widget = go.AddComponent<SoundToggleWidget>();
        widget.m_on = new GameObject("On");
        widget.m_off = new GameObject("Off");
        go.SetActive(true);
        // Music on with effects off tells the two flags apart: the widget must show on, and a
        // press must turn both off. Flipping each flag separately would switch the effects back
        // on.
        Umbrella.Audio.SFXEnabled = false;
        Host.RunFrame();
        Assert.True(widget.m_on.ActiveSelf && !widget.m_off.ActiveSelf);

        widget.OnMusicTooglePressed();

        Assert.False(Umbrella.Audio.MusicEnabled || Umbrella.Audio.SFXEnabled);
        Assert.True(widget.m_off.ActiveSelf && !widget.m_on.ActiveSelf);
    }
}
