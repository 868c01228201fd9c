/*
 * Tests the playback life of an audio source: play, loop, delay, pitch, one-shots, pause and stop.
 * Time moves only when the host runs frames, 60 to the second, so the tests check just before and
 * just after the frame where a sound should end. Output.Active shows what sounds now, while
 * Output.History keeps every sound started, in order, including those that have ended.
 */
using System.Numerics;
using Dreamdig.Engine.Audio;

namespace Dreamdig.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioTestBase
{
    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_a_looped_one_keeps_going()
    {
        AudioSource once = NewSource("Once");
        once.Clip = Tone("Half", 0.5f);
        AudioSource looped = NewSource("Looped");
        looped.Clip = Tone("Half", 0.5f);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Half a second is 30 frames; stopping at 29 and then 31 leaves room for rounding on the
        // exact frame.
        Host.RunFrames(29);
        Assert.True(once.IsPlaying);
        Host.RunFrames(2);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // The looped clip has wrapped: 31 frames less its 30-frame length leaves about 0.017 s.
        Assert.InRange(looped.Time, 0f, 0.05f);
        Assert.Single(Output.Active);
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_plays()
    {
        AudioSource source = NewSource();
        source.Clip = Tone("One", 1f);
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the one-second clip lasts 30 frames.
        Host.RunFrames(31);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_is_silent_until_the_delay_runs_out()
    {
        AudioSource source = NewSource();
        source.Clip = Tone("Ding", 0.2f);
        source.PlayDelayed(0.5f);
        // A source waiting out its delay already counts as playing, though nothing has reached the
        // output.
        Assert.True(source.IsPlaying);
        Host.RunFrames(29);
        Assert.Empty(Output.History);
        Host.RunFrames(2);
        Assert.Equal("Ding", Output.History.Single().Clip);

        // The delay is counted at 44100 samples a second, not at the clip's own rate: at the 1000
        // Hz that Tone uses, 22050 samples would be 22 seconds.
        source.Play(22050UL); // half a second in samples
        Host.RunFrames(29);
        Assert.Single(Output.History);
        Host.RunFrames(2);
        Assert.Equal(2, Output.History.Count);
    }

    [Fact]
    public void One_shots_overlap_take_their_volume_scale_and_follow_the_source_pitch_and_stop()
    {
        AudioSource source = NewSource(group: Mixer.FindGroup("SFX"));
        source.Volume = 0.8f;
        source.Clip = Tone("Music", 10f);
        source.Play();
        source.PlayOneShot(Tone("Click", 1f), 0.5f);
        source.PlayOneShot(Tone("Click", 1f), 0.5f);
        Assert.Equal(3, Output.Active.Count);
        // Entry 0 is the music, so entry 1 is the first click: source volume 0.8 times scale 0.5,
        // with the groups at full volume.
        Assert.Equal(0.4f, Output.History[1].Gain, 5);
        Assert.True(Output.History[1].OneShot);

        // The pitch is the source's: set after the one-shots, it speeds them up too.
        source.Pitch = 2f;
        // The one-second clicks end after 30 frames at double pitch, while the ten-second music
        // still has over four seconds left.
        Host.RunFrames(31);
        Assert.Single(Output.Active);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Tone("Click", 1f));
        source.Stop();
        Assert.Empty(Output.Active);
        Assert.False(source.IsPlayingAnything);
    }

    [Fact]
    public void Pausing_holds_every_sound_and_switching_the_object_off_stops_them()
    {
        AudioSource source = NewSource();
        source.Clip = Tone("Long", 1f);
        source.Play();
        Host.RunFrames(10);
        float at = source.Time;
        source.Pause();
        Assert.False(source.IsPlaying);
        // 100 frames exceed the clip's 60, so a pause that let time run on would end it.
        Host.RunFrames(100);
        Assert.Equal(at, source.Time);
        source.UnPause();
        Host.RunFrame();
        Assert.True(source.Time > at);

        source.GameObject.SetActive(false);
        // No frame runs in between: switching the object off must silence it at once.
        Assert.Empty(Output.Active);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        AudioSource source = AudioSource.PlayClipAtPoint(Tone("Pop", 0.1f), new Vector3(1, 2, 0));
        GameObject go = source.GameObject;
        Assert.Null(source.OutputAudioMixerGroup);
        // 0.1 s is 6 frames, so the object is there after 5 and gone after 8. A GameObject tests
        // as false once destroyed, which is what the asserts read.
        Host.RunFrames(5);
        Assert.True(go);
        Host.RunFrames(3);
        Assert.False(go);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_comes_on()
    {
        var go = new GameObject("Ambience");
        // The object goes off before the component is added, so that the clip and flag are set by
        // the time it comes on.
        go.SetActive(false);
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = Tone("Wind", 1f);
        source.PlayOnAwake = true;
        Assert.Empty(Output.History);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }
}
