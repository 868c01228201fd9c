/*
 * Boots the whole game in each test and drives the audio service the way game code does, through
 * the shared access point. Results are read in two places: the live channels with their sources
 * and mixer groups, and the play history kept by the recording output. The history is filled as
 * frames run and the music loop starts with the game, so tests that read it clear it after boot,
 * make their calls, run a frame and only then assert. Stored switches and their analytics record
 * are checked through the core service and the data directory.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Audio;
using Dreamdig.Game.Tests.Flow;
using HXCore;

namespace Dreamdig.Game.Tests.Services;

/// <summary>The audio service as the shipped start-up scene builds it: the mixer asset, its snapshots and the sound list.</summary>
public sealed class AudioManagerTests : GameFlowTestBase
{
    private static AudioAccess Audio => Umbrella.Audio;

    /// <summary>
    /// The cast holds only while the recording output is installed; reading it on each use follows
    /// whichever audio system is current.
    /// </summary>
    private static NullAudioOutput Heard => (NullAudioOutput)AudioSystem.Current.Output;

    /// <summary>
    /// The volume here belongs to the clip and is separate from the volume of a play call; on a
    /// channel the two multiply, as in 0.8 x 0.5 = 0.4.
    /// </summary>
    private static AudioClipReference Clip(string synth, float volume = 1f) => new(SynthClips.Get("Synth/" + synth)!, volume);

    /// <summary>
    /// Reads the mixer groups rather than the sources, because the switches work by moving the
    /// mixer to another snapshot.
    /// </summary>
    private static (float Music, float Sfx) GroupVolumes()
    {
        AudioChannel music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC), sfx = Audio.GetChannel(AudioManager.CHANNEL_SFX);
        return (music.Group!.Volume, sfx.Group!.Volume);
    }

    [Fact]
    public void Start_up_makes_one_persistent_channel_per_mixer_group_in_mixer_order_and_starts_the_music_loop()
    {
        Boot();

        Assert.Equal(new[] { "Master Channel (0)", "Music Channel (1)", "SFX Channel (2)" },
            Enumerable.Range(0, 3).Select(i => Audio.GetChannel(i).Name));
        Assert.NotNull(Audio.AudioSoundList!.ButtonPositive.Clip);
        // The music is inspected on its source and not in the history, so it shows what is playing
        // now and that it loops.
        AudioSource music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC).Source;
        Assert.True(music.IsPlaying && music.Loop, "the music loop starts with the game");
        Assert.Equal("MusicLoop", music.Clip!.Name);
        AudioChannel sfx = Audio.GetChannel(AudioManager.CHANNEL_SFX);

        HXGameplay.GameplayEvents.SendResetLevelEvent();
        WaitForNextStage(HXGameplay.GameManager.Instance.CurrentWorld!);

        // The held reference is non-null whatever happens to the object, so it is tested through
        // its bool conversion; the next check shows that a lookup still finds the same channel.
        Assert.True(sfx, "the channels outlive the stage");
        Assert.Same(sfx, Audio.GetChannel(AudioManager.CHANNEL_SFX));
    }

    /// <summary>Music switch, effects switch, and the group volumes of the snapshot they call for (music is authored at 0.45).</summary>
    [Theory]
    [InlineData(true, true, 0.45f, 1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0.45f, 0f)]
    [InlineData(false, false, 0f, 0f)]
    public void The_switches_move_the_mixer_at_once_to_their_snapshot_and_back(bool music, bool sfx, float musicVolume, float sfxVolume)
    {
        Boot();

        Audio.MusicEnabled = music;
        Audio.SFXEnabled = sfx;
        // No frame runs between the switches and this check, so a snapshot blended in over time
        // would fail here.
        Assert.Equal((musicVolume, sfxVolume), GroupVolumes());

        Audio.MusicEnabled = true;
        Audio.SFXEnabled = true;
        Assert.Equal((0.45f, 1f), GroupVolumes());
    }

    [Fact]
    public void A_switch_change_stores_both_keys_and_reports_one_toggle_record()
    {
        Boot();
        string analytics = Path.Combine(DataDir, LocalAnalyticsProvider.FILE_NAME);

        Audio.MusicEnabled = false;
        Host.RunFrame();

        // The fallbacks passed here and below are the opposite of the expected values, so a key
        // that was never written fails the test.
        Assert.False(Umbrella.Core.GetBool(AudioManager.MUSIC_ENABLED_KEY, true));
        Assert.True(Umbrella.Core.GetBool(AudioManager.SFX_ENABLED_KEY, false));
        string line = Assert.Single(File.ReadAllLines(analytics), l => l.Contains("Audio Music"));
        Assert.Contains("\"action\":\"TOGGLED\"", line);
        Assert.Contains("\"value\":0", line);
    }

    [Fact]
    public void A_busy_channel_drops_an_unforced_play_keeping_its_old_callback_and_a_forced_one_restarts_it()
    {
        Boot();
        var calls = new List<string>();
        AudioChannel music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        // Start-up leaves the music loop on this channel; without the stop, the first unforced
        // play below would itself be dropped.
        Audio.Stop(AudioManager.CHANNEL_MUSIC);

        Audio.PlayMusic(Clip("SandHiss"), force: false, looping: true, callback: () => calls.Add("first"));
        Audio.PlayMusic(Clip("Pop"), force: false, callback: () => calls.Add("second"));
        Assert.Equal("SandHiss", music.Source.Clip!.Name);
        // A looping clip does not run to an end, so the callback is invoked by hand to see which
        // one the channel holds.
        music.Callback!.Invoke();
        Assert.Equal(new[] { "first" }, calls);

        Audio.PlayMusic(Clip("Pop"), force: true, callback: () => calls.Add("third"));
        Assert.Equal("Pop", music.Source.Clip!.Name);
        // The forced play leaves looping at its default, so the loop flag set for SandHiss must
        // not carry over.
        Assert.False(music.Source.Loop);
        // Sixty frames are one second of game time, enough for Pop to end and its callback to run.
        Host.RunFrames(60);
        Assert.Contains("third", calls);
        Assert.DoesNotContain("second", calls);
    }

    [Fact]
    public void A_one_shot_is_as_loud_as_its_volume_times_the_clip_s_whatever_the_channel_s_base_volume()
    {
        Boot();
        AudioChannel sfx = Audio.GetChannel(AudioManager.CHANNEL_SFX);
        // If the base volume counted, the gain below would be 0.04 and not 0.8 x 0.5 = 0.4.
        sfx.BaseVolume = 0.1f;
        Heard.ClearHistory();

        Audio.PlayOneShotSFX(Clip("Click", 0.8f), 0.5f, AudioManager.CHANNEL_SFX, 1.5f);
        Host.RunFrame();

        PlayedSound click = Assert.Single(Heard.History, p => p.Clip == "Click");
        Assert.Equal(0.4f, click.Gain, 4);
        Assert.Equal("SFX", click.Group);
        Assert.Equal(1.5f, sfx.Source.Pitch);
    }

    [Fact]
    public void Numbers_outside_the_channels_play_once_through_a_temporary_source_and_stop_ignores_them()
    {
        Boot();
        Heard.ClearHistory();

        Audio.PlaySFX(Clip("Pop", 0.2f), channel: AudioManager.CHANNEL_ONESHOT);
        Audio.PlayOneShotSFX(Clip("Thud", 0.2f), 0.5f, 7, 1f);
        Audio.Stop(-1);
        Audio.Stop(9);
        Host.RunFrame();

        // Both gains are 1 although the clips carry 0.2 and the second call passes 0.5: neither
        // volume is applied on this route, and the sounds bypass the mixer groups.
        Assert.Equal(new[] { ("Pop", 1f), ("Thud", 1f) }, Heard.History.Select(p => (p.Clip, p.Gain)));
        Assert.All(Heard.History, p => Assert.Null(p.Group));
        // Half a second later the temporary objects must have removed themselves.
        Host.RunFrames(30);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<AudioSource>(), s => s.GameObject.Name == "One shot audio");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 120)]
    public void A_channel_fade_sets_at_once_for_no_time_and_reaches_its_target_after_its_time(float time, int framesToReach)
    {
        Boot();
        AudioChannel music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        music.Source.Volume = 1f;

        Audio.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, time);
        if (framesToReach > 0)
        {
            Host.RunFrames(framesToReach / 2);
            // Halfway from 1 to 0.2 is 0.6, so a linear fade has to be within 0.05 of that after
            // 60 of its 120 frames.
            Assert.InRange(music.Source.Volume, 0.55f, 0.65f);
            Host.RunFrames(framesToReach / 2 + 2);
        }

        // For zero or negative time no frame has run by now, so the call itself must have set the
        // volume.
        Assert.Equal(0.2f, music.Source.Volume, 4);
    }

    [Fact]
    public void A_sound_whose_clip_is_missing_logs_one_line_naming_it_and_plays_nothing()
    {
        Boot();
        Heard.ClearHistory();
        var broken = new AudioClipReference { audioClip = "Audio/NoSuchClip" };
        broken.Name = "GoalReached";

        Audio.PlaySFX(broken);
        Audio.PlayOneShotSFX(broken);
        Host.RunFrame();

        Assert.Empty(Heard.History);
        // Both plays fail on the same reference, yet only one line may appear, so repeated plays
        // do not flood the log.
        Assert.Single(DebugLog.Recent, l => l.Contains("GoalReached") && l.Contains("Audio/NoSuchClip"));
    }

    [Fact]
    public void A_switch_stored_as_something_else_reads_as_its_default_and_the_stored_value_is_kept_aside()
    {
        Boot();
        Umbrella.Core.SetString(AudioManager.SFX_ENABLED_KEY, "loud");
        Umbrella.Core.SetBool(AudioManager.MUSIC_ENABLED_KEY, false);

        // A second manager is initialised on the same interface because the stored switches
        // changed after the booted one had started.
        var manager = new AudioManager();
        manager.Initialise(GameObject.FindObjectOfType<AudioInterface>());

        Assert.True(manager.SFXEnabled);
        // The music switch holds a valid false, which shows that an unreadable neighbour does not
        // reset it to the default.
        Assert.False(manager.MusicEnabled);
        // The value is set aside in its serialised form, hence the quotes inside the string.
        Assert.Equal("\"loud\"", Dreamdig.Engine.Storage.DevicePrefs.GetString(AudioManager.SFX_ENABLED_KEY + SaveDataManager.CORRUPT_SUFFIX));
        Assert.Single(DebugLog.Recent, l => l.Contains("SFX_ENABLED is not a switch"));
    }

    [Fact]
    public void Authored_one_shots_and_random_picks_play_on_the_effects_channel_within_their_ranges()
    {
        Boot();
        var go = new GameObject("Player");
        PlayOneShotAudio player = go.AddComponent<PlayOneShotAudio>();
        player.m_audio = Clip("Pop");
        player.m_audioArray = new[] { Clip("Thud"), Clip("Clank") };
        Heard.ClearHistory();

        player.Play();
        for (int i = 0; i < 6; i++)
        {
            player.PlayRandom();
        }
        Halvix.PlayRandomOneShotSFX(new[] { Clip("Click", 0.5f) }, 0.2f, 0.4f, AudioManager.CHANNEL_SFX, 0.9f, 1.1f);
        Host.RunFrame();

        Assert.Equal("Pop", Heard.History[0].Clip);
        // The history holds eight plays in call order: Pop at 0, the six random picks at 1 to 6,
        // and Click last.
        Assert.All(Heard.History.Skip(1).Take(6), p => Assert.Contains(p.Clip, new[] { "Thud", "Clank" }));
        Assert.All(Heard.History, p => Assert.Equal("SFX", p.Group));
        PlayedSound click = Heard.History[^1];
        // The clip's 0.5 scales the random range 0.2 to 0.4 down to 0.1 to 0.2.
        Assert.InRange(click.Gain, 0.1f, 0.2f);
        Assert.InRange(Audio.GetChannel(AudioManager.CHANNEL_SFX).Source.Pitch, 0.9f, 1.1f);
    }
}
