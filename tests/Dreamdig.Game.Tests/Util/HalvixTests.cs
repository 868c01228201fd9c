/*
 * Exercises the static Halvix calls end to end: stored values, display texts, timed calls, stage
 * progress and adverts. The base fixture starts the engine host, then the constructor builds the
 * service layer that the static calls reach, so a test can call Halvix directly and look at the
 * outcome through m_services or Umbrella. Timed tests advance the clock by running host frames,
 * four to a second. The storage test also replaces the service layer halfway, to prove that values
 * come back from storage and not from memory.
 */
using Dreamdig.Game.Tests.Services;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Util;

/// <summary>The static front over a real service layer, and its timed calls on a headless engine at a quarter of a second per frame.</summary>
public sealed class HalvixTests : UtilHostFixture
{
    private const string KEY = BucketGameplay.SAMPLE_KEY;

    /// <summary>
    /// Not readonly, because Restart returns a new fixture that must take the place of the old one.
    /// </summary>
    private ServiceLayerFixture m_services;

    public HalvixTests() : base(frameTime: 0.25f)
    {
        // The facade is installed on the host's runtime, which the base made first.
        m_services = new ServiceLayerFixture();
    }

    [Fact]
    public void Every_typed_value_reads_its_default_until_set_and_keeps_what_was_set_across_a_restart()
    {
        // The arguments are the bucket key, the default and the name of the value within the
        // bucket. Each default differs from the value set below, so a read that falls back to it
        // after the restart is caught.
        Assert.Equal(7, Halvix.GetInt(KEY, 7, "int"));
        Assert.Equal(1.5f, Halvix.GetFloat(KEY, 1.5f, "float"));
        Assert.True(Halvix.GetBool(KEY, true, "bool"));
        Assert.Equal(-2L, Halvix.GetLong(KEY, -2L, "long"));
        Assert.Equal("none", Halvix.GetString(KEY, "none", "text"));
        Assert.Empty(Halvix.GetList<int>(KEY, "list"));
        Assert.Empty(Halvix.GetDictionary<string, int>(KEY, "map"));

        Halvix.SetInt(KEY, 3, "int");
        Halvix.SetFloat(KEY, 0.25f, "float");
        Halvix.SetBool(KEY, false, "bool");
        // 2 to the power of 40 does not fit in 32 bits, so a value cut down to an int on the way
        // would fail.
        Halvix.SetLong(KEY, 1L << 40, "long");
        Halvix.SetString(KEY, "dug", "text");
        Halvix.SetList(KEY, new[] { 4, 5 }, "list");
        Halvix.SetDictionary(KEY, new Dictionary<string, int> { ["bed"] = 2 }, "map");
        // Saving comes before the restart because the reads that follow go through the new service
        // layer.
        Halvix.Save();
        m_services = m_services.Restart();

        Assert.Equal(3, Halvix.GetInt(KEY, 7, "int"));
        Assert.Equal(0.25f, Halvix.GetFloat(KEY, 1.5f, "float"));
        Assert.False(Halvix.GetBool(KEY, true, "bool"));
        Assert.Equal(1L << 40, Halvix.GetLong(KEY, -2L, "long"));
        Assert.Equal("dug", Halvix.GetString(KEY, "none", "text"));
        Assert.Equal(new[] { 4, 5 }, Halvix.GetList<int>(KEY, "list"));
        Assert.Equal(2, Halvix.GetDictionary<string, int>(KEY, "map")["bed"]);
    }

    [Fact]
    public void Incrementing_an_absent_int_starts_from_the_default_and_returns_what_it_stored()
    {
        // Nothing is stored yet, so the default counts as the old value: 10 + 2 = 12. The second
        // call ignores its default and adds to the stored 12, giving 13 and not 11.
        Assert.Equal(12, Halvix.IncrementAndSetInt(KEY, 10, "count", 2));
        Assert.Equal(13, Halvix.IncrementAndSetInt(KEY, 10, "count", 1));
        Assert.Equal(13, Halvix.GetInt(KEY, 0, "count"));
    }

    /// <summary>
    /// 2.25 is exact in binary, so "0.0" meets a true tie and rounds it away from zero to 2.3. The
    /// last two rows are formats that string.Format rejects, one for an open brace and one for an
    /// index with no argument.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0}", new object[] { 4 }, "LEVEL 4")]
    [InlineData("{0} of {1}", new object[] { 1, 3 }, "1 of 3")]
    [InlineData("{0:0.0}", new object[] { 2.25 }, "2.3")]
    [InlineData("broken {", new object[] { 1 }, "broken {")]
    [InlineData("{1}", new object[] { 1 }, "{1}")]
    public void Display_texts_use_the_key_as_their_format_and_a_bad_format_comes_back_unchanged(string key, object[] args, string expected)
    {
        Assert.Equal(expected, Halvix.GetLocalisedText(key, args));
        Assert.Equal(key, Halvix.GetLocalisedText(key));
    }

    [Fact]
    public void Repeating_a_call_three_times_every_two_seconds_after_one_runs_it_at_1_3_and_5_and_ends_at_7()
    {
        var times = new List<float>();
        float start = Dreamdig.Engine.Time.TimeSinceStart;

        Dreamdig.Engine.Routine routine = Halvix.InvokeRepeating(() => times.Add(Dreamdig.Engine.Time.TimeSinceStart - start), 1f, 2f, 3);
        // The calls fall on frames 4, 12 and 20. After the third the routine still waits out one
        // more interval, so it is running at frame 27 (6.75 s) and ends at frame 28 (7 s).
        Host.RunFrames(27);
        Assert.True(routine.IsRunning);
        Host.RunFrame();

        Assert.Equal(new[] { 1f, 3f, 5f }, times);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_repeat_count_of_zero_repeats_until_stopped_and_a_delayed_call_runs_once()
    {
        int repeats = 0;
        int once = 0;

        Dreamdig.Engine.Routine forever = Halvix.InvokeRepeating(() => repeats++, 0f, 1f, 0);
        Halvix.Invoke(() => once++, 1f);
        Host.RunFrames(20);
        CoroutineHelper.Stop(forever);
        int atStop = repeats;
        Host.RunFrames(4);

        // Twenty frames are five seconds. A first call made inside InvokeRepeating would bring the
        // count to six by then, so five shows that a delay of zero still puts it off to a later
        // frame. The four frames after the stop span a whole interval, enough to expose a routine
        // that kept going.
        Assert.Equal(5, atStop);
        Assert.Equal(atStop, repeats);
        Assert.Equal(1, once);
    }

    [Fact]
    public void Stage_reports_reach_the_progress_keeper_and_a_new_play_is_counted()
    {
        Halvix.StartStage(5);
        // With 2 as the first argument, the first completion moves to stage 1 of level 0, and the
        // second wraps the stage to 0 and raises the level to 1.
        Assert.Equal(0, Halvix.CompleteStage(2, -1, -1));
        Assert.Equal((0, 1), (Halvix.CurrentLevel, Halvix.CurrentStage));
        Assert.Equal(1, Halvix.CompleteStage(2, -1, -1));
        Halvix.RecordNewPlay();

        Assert.Equal((1, 0), (Halvix.CurrentLevel, Halvix.CurrentStage));
        Assert.Equal(1, m_services.UseStats.PlayCount);
        // The name is tested first, so the lookups and casts run only on events of this schema.
        // The last condition shows that the 5 given to StartStage is not what the start event
        // carries as its stage.
        Assert.Contains(m_services.Analytics.Events, e => e.EventName == GameLevelProgressSchema.EVENT_NAME
            && (string)e.Parameters[GameLevelProgressSchema.CONTEXT_PARAMETER] == "start"
            && (int)e.Parameters[GameLevelProgressSchema.STAGE_PARAMETER] != 5);
    }

    [Fact]
    public void Offered_reward_adverts_are_counted_on_one_open_event_and_advert_calls_finish_at_once()
    {
        Halvix.IncreaseRewardAdOfferedCount();
        Halvix.IncreaseRewardAdOfferedCount();
        bool rewarded = false, finished = false;
        Halvix.ShowRewardAd("level_complete", () => rewarded = true, () => Assert.Fail("no advert fails"));
        Halvix.ShowInterstitialAd("level_complete", () => finished = true);

        // The count of 2 shows that both calls wrote to the same open event. No frame is run
        // before the flags are checked, so both advert callbacks must have run inside their calls.
        Assert.Equal(2, Umbrella.Analytics.GetOrJoinEvent<RewardAdOfferedSchema>().OfferedCount);
        Assert.True(rewarded && finished);
        Assert.True(Halvix.CheckCanPlay(null));
        Assert.False(Halvix.IsInAirplaneMode());
    }
}
