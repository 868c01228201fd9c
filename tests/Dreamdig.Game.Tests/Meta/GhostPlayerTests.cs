/*
 * Replays synthetic ghosts through GhostPlayer into a controller that only records what it is
 * told. The constructor runs the player's first frame, turns blend-in off and registers the
 * controller; each test then starts playback and advances it by calling Step with chosen times.
 * Ghost encodes the sample index in both the x position and the metadata key, so a recorded pose
 * or event shows directly which sample it came from.
 */
using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>A ghost replayed through a recording controller: timing, interpolation, events, blend-in and rubber banding.</summary>
public sealed class GhostPlayerTests : HostedTest
{
    private readonly GhostPlayer m_player;
    private readonly Controller m_controller = new();

    public GhostPlayerTests() : base("ghost-player")
    {
        Host = new HeadlessHost(DataDir);
        Host.RunFrame();
        var ghost = new GameObject("Ghost");
        m_player = ghost.AddComponent<GhostPlayer>();
        // Playback is meant to advance through the tests' own Step calls, and a zero lerp time
        // makes poses come straight from the samples; only the blend-in test sets another value.
        m_player.m_fixedUpdate = false;
        m_player.m_lerpTime = 0f;
        Host.RunFrame();
        m_player.RegisterAIController(m_controller);
    }

    /// <summary>Samples along x, one unit apart, at 30 a second; events by sample index.</summary>
    private static GhostManager.GhostData Ghost(int samples, params (int Sample, int Events)[] events)
    {
        // The recording time is one interval longer than the last sample's time: 61 samples give
        // about 2.033 s, while sample 60 lies at exactly 2 s.
        var data = new GhostManager.GhostData { m_fileName = "Track_l1_g0", m_frameRate = 30f, m_recordingTime = samples / 30f };
        for (int k = 0; k < samples; k++)
        {
            data.m_frames.Add(new GhostManager.Frame
            {
                position = new Vector3(k, 0f, 0f),
                rotation = Quaternion.Identity,
                events = events.Where(e => e.Sample == k).Select(e => e.Events).FirstOrDefault(),
                metadata = [new GhostManager.Metadata { key = k }],
            });
        }
        return data;
    }

    [Theory]
    [InlineData(0.5f, 15f)]
    [InlineData(0.51f, 15.3f)]
    [InlineData(1.99f, 59.7f)]
    public void The_pose_is_interpolated_between_the_two_samples_around_the_playback_time(float time, float x)
    {
        // At 30 samples a second, 0.51 s is sample position 15.3, three tenths of the way from x =
        // 15 to x = 16.
        m_player.StartPlayback(Ghost(61));

        m_player.Step(time);

        Assert.Equal(x, m_controller.Positions[^1].X, 3);
        Assert.False(m_controller.Finished);
    }

    [Fact]
    public void A_ghost_of_61_samples_finishes_when_playback_reaches_two_seconds_and_is_cleared()
    {
        m_player.StartPlayback(Ghost(61));
        m_player.Step(1.98f);
        Assert.False(m_controller.Finished);

        // 1.98 + 0.02 reaches 2 s, the time of the last sample. Playback ends there, not at the
        // recording time of about 2.033 s.
        m_player.Step(0.02f);

        Assert.True(m_controller.Finished);
        Assert.Null(m_player.GhostData);
        int poses = m_controller.Positions.Count;
        // With the ghost cleared, a further step must send no pose.
        m_player.Step(0.1f);
        Assert.Equal(poses, m_controller.Positions.Count);
    }

    [Fact]
    public void Events_passed_in_one_update_fire_once_each_in_sample_order_with_their_samples_metadata()
    {
        m_player.StartPlayback(Ghost(61, (0, 1), (4, 0b1000), (5, 0b0110)));

        // Passes samples 1 to 6 in one go. Sample 4 has bit 3 set and sample 5 has bits 1 and 2,
        // fired from the lowest bit up; the event on sample 0 is not fired.
        m_player.Step(6f / 30f + 0.001f);
        m_player.Step(0.001f);
        // Rewinding further than has been played stops at 0, which the final time check confirms.
        // Passing the same samples again must not repeat their events.
        m_player.Rewind(1f);
        m_player.Step(6f / 30f + 0.001f);

        Assert.Equal(["3@4", "1@5", "2@5"], m_controller.Events);
        Assert.Equal(0f, m_player.PlaybackTime - (6f / 30f + 0.001f), 4);
    }

    [Fact]
    public void The_replay_blends_in_from_where_the_ghost_stood_over_the_lerp_time()
    {
        // The position is set before playback starts because the blend begins from where the ghost
        // stands then.
        m_player.Transform.Position = new Vector3(0f, 10f, 0f);
        m_player.m_lerpTime = 3f;
        m_player.Restart();
        m_player.StartPlayback(Ghost(200));

        m_player.Step(1.5f);

        // Halfway from (0, 10, 0) to the sample at x = 45.
        Assert.Equal(new Vector3(22.5f, 5f, 0f), m_controller.Positions[^1]);
    }

    [Fact]
    public void Rubber_banding_bends_the_speed_by_the_controllers_value_and_only_when_the_manager_asks_for_it()
    {
        m_controller.RubberBand = 2f;
        m_player.StartPlayback(Ghost(200));
        m_player.Step(0.5f);
        // The controller already asks for double speed, but the manager's flag is off, so half a
        // second of stepping plays half a second.
        Assert.Equal(0.5f, m_player.PlaybackTime, 4);

        GhostManager.Instance.m_useRubberBandingOnPlay = true;
        // The reset returns playback to 0 but keeps the ghost, so the next step of 0.5 s at speed
        // 2 ends at 1 s.
        GhostPlayer.SendGhostResetEvent();
        Assert.Equal(0f, m_player.PlaybackTime);
        m_player.Step(0.5f);

        Assert.Equal(1f, m_player.PlaybackTime, 4);
        Assert.Equal(2f, m_player.SpeedControl);
        Assert.NotNull(m_player.GhostData);
    }

    [Fact]
    public void A_controller_that_is_not_moving_holds_the_replay()
    {
        m_controller.Moving = false;
        m_player.StartPlayback(Ghost(61));

        // While the controller reports no movement, the time stands still and no pose is sent, so
        // the replay is held and not skipped ahead.
        m_player.Step(1f);

        Assert.Equal(0f, m_player.PlaybackTime);
        Assert.Empty(m_controller.Positions);
    }

    /// <summary>
    /// The defaults, moving and a rubber band value of 1, let playback run at normal speed; tests
    /// change a field to leave that state.
    /// </summary>
    private sealed class Controller : IGhostPlayer
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<string> Events = [];
        public bool Finished;
        public bool Moving = true;
        public float RubberBand = 1f;

        public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata) => Positions.Add(position);

        /// <summary>
        /// The first metadata key is the sample index set by Ghost, so 3@4 reads as event 3 from
        /// sample 4. An event without metadata would throw here.
        /// </summary>
        public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata) =>
            Events.Add($"{recordedEvent}@{metadata![0].key}");

        public void Finish() => Finished = true;

        public bool IsMoving() => Moving;

        public float RubberBandingValue() => RubberBand;
    }
}
