/*
 * Boots the game, drives it with simulated key taps and counted frames, and reads the play clock,
 * the pause menu's sound button and the frame rate back from the live objects. A test that needs
 * the pause menu calls StartPlaying before OpenPause, because the menu belongs to a running stage.
 * The sound test follows one click out of the menu into the audio settings, the stored preference
 * and the analytics file.
 */
using System.Globalization;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;
using HXCore;
using HXUserInterface;

namespace Dreamdig.Game.Tests.UI;

/// <summary>The small widgets a player meets during a stage: the play clock, the pause menu's sound button, the frame rate.</summary>
public sealed class PlayScreenWidgetsTests : GameFlowTestBase
{
    private string ClockText(GameScreen screen) => Find(screen, "StageTimeLabel").GetComponent<Text>()!.text;

    private GameScreen StartPlaying()
    {
        Boot();
        Input.Tap(KeyCode.Space);
        return WaitForScreen<GameScreen>();
    }

    /// <summary>
    /// The menu gets two frames to appear after the key press. Single then fails on a missing menu
    /// as well as on a second one.
    /// </summary>
    private PopUpPause OpenPause()
    {
        Input.Tap(KeyCode.Escape);
        Host.RunFrames(2);
        return Assert.Single(GameObject.FindObjectsOfType<PopUpPause>());
    }

    [Fact]
    public void The_play_clock_counts_the_dig_stands_still_in_the_pause_menu_and_stops_when_the_bed_is_reached()
    {
        GameScreen screen = StartPlaying();
        // At 60 frames a second this is 2.5 s, far enough from 00:03 that the few frames spent
        // opening the menu cannot change the text.
        Host.RunFrames(150);
        Assert.Equal("00:02", ClockText(screen));

        PopUpPause pause = OpenPause();
        // Three more seconds would show 00:05 if the clock ran on under the menu.
        Host.RunFrames(180);
        Assert.Equal("00:02", ClockText(screen));
        pause.Resume();
        Host.RunFrames(2);

        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        PointerStrokes.Stroke(Host, Input, new[] { 3f, 13.8f, 6f, 4.5f });
        Assert.True(Host.RunUntil(bed.HasBeenTriggered, 8 * 60), "the bed was not reached");
        Host.RunFrame();
        string atTheBed = ClockText(screen);
        Host.RunFrames(100);

        Assert.Equal(atTheBed, ClockText(screen));
        // Both texts are zero-padded to the same width, so ordinal order is time order. A later
        // time shows that the clock ran again after Resume.
        Assert.True(string.CompareOrdinal(atTheBed, "00:02") > 0, $"the clock read {atTheBed} at the bed");
    }

    [Fact]
    public void The_pause_menu_s_sound_button_switches_music_and_effects_shows_the_new_state_and_reports_it()
    {
        StartPlaying();
        PopUpPause pause = OpenPause();
        GameObject on = Find(pause, "SoundOn"), off = Find(pause, "SoundOff");
        Assert.True(on.ActiveSelf && !off.ActiveSelf, "sound starts on");

        ClickOn(Find(pause, "SoundButton"));
        Host.RunFrames(2);

        Assert.False(Umbrella.Audio.MusicEnabled || Umbrella.Audio.SFXEnabled);
        Assert.True(off.ActiveSelf && !on.ActiveSelf, "the button shows the sound off");
        // The default passed is true, so false can only come from a stored value.
        Assert.False(Umbrella.Core.GetBool(AudioManager.MUSIC_ENABLED_KEY, true));
        string[] records = File.ReadAllLines(Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME));
        Assert.Contains(records, l => l.Contains("\"Audio Music\"", StringComparison.Ordinal) && l.Contains("\"value\":0", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<PopUpPause>());

        // Switched back with M elsewhere, a new pause menu shows the sound as it is now.
        pause.Resume();
        // OpenPause accepts a single menu, so the resumed one gets half a second to go.
        Host.RunFrames(30);
        Input.Tap(KeyCode.M);
        Host.RunFrames(2);
        PopUpPause again = OpenPause();
        Assert.True(Find(again, "SoundOn").ActiveSelf && !Find(again, "SoundOff").ActiveSelf);
    }

    [Fact]
    public void The_frame_rate_shows_only_when_asked_for_and_reads_sixty_on_fixed_frames()
    {
        Boot();
        GameObject counter = GameObject.FindObjectsOfType<FrameRateReadout>().Single().m_counter!.GameObject;
        Host.RunFrames(5);
        Assert.False(counter.ActiveInHierarchy);

        FrameRateReadout.Requested = true;
        // Forty frames are more than the thirty the counter averages.
        Host.RunFrames(40);

        Assert.True(counter.ActiveInHierarchy);
        string shown = Find(counter.GetComponent<FrameCounterWidget>()!, "FrameCounterLabel").GetComponent<Text>()!.text;
        Assert.StartsWith("FPS: ", shown);
        // Invariant parsing reads the decimal point alike under any machine culture.
        Assert.InRange(float.Parse(shown["FPS: ".Length..], CultureInfo.InvariantCulture), 59f, 61f);
    }

    [Fact]
    public void The_layout_guide_is_switched_off_in_play_and_the_desktop_marker_has_gone_by_the_first_stage()
    {
        GameScreen screen = StartPlaying();
        Host.RunFrame();

        GameObject guide = Find(screen, "LayoutGuide");
        Assert.NotNull(guide.GetComponent<HiddenOnPlay>());
        Assert.False(guide.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DesktopApp>());
        Assert.NotNull(GameObject.FindObjectOfType<DesktopShortcuts>());
    }
}
