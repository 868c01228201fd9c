/*
 * Checks the life of a ball, from its random size and colour through release, fading and reset,
 * and the spawner that makes several at once. Most tests build a ball with chosen limits, step
 * time and read its state, scale or material; the last ones use the shipped prefab. Equal minimum
 * and maximum values pin down the random draws wherever an exact number is expected.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using HXGameplay;

namespace Dreamdig.Game.Tests.Characters;

public sealed class BallTests : CharacterTestBase
{
    /// <summary>
    /// Tests of release move a ball relative to this point, so it must match the position
    /// `MakeBall` gives it.
    /// </summary>
    private static readonly Vector3 SPAWN = new(2f, 4f, 0.5f);

    private static Ball MakeBall(bool fadeAway = false, float life = 4f, float minScale = 0.5f, float maxScale = 0.5f, Color[]? colours = null, Material? shared = null)
    {
        var go = new GameObject("Ball");
        // Kept inactive while the fields are filled in, so the ball does not wake and draw its
        // size and colour before its limits are set. Tests read both right after this method
        // returns, without running a frame.
        go.SetActive(false);
        go.Transform.Position = SPAWN;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        if (shared != null)
        {
            renderer.SharedMaterial = shared;
        }
        Ball ball = go.AddComponent<Ball>();
        ball.m_fadeAwayAfterRelease = fadeAway;
        ball.m_fadeAwayLifeTimeMin = life;
        ball.m_fadeAwayLifeTimeMax = life;
        ball.m_minScale = minScale;
        ball.m_maxScale = maxScale;
        // Only null falls back to white; an empty array is passed on as it is, which the test for
        // a ball without colours needs.
        ball.m_colours = colours ?? new[] { Color.White };
        ball.m_meshRenderer = renderer;
        go.SetActive(true);
        return ball;
    }

    /// <summary>
    /// The limit is exclusive: exactly 3.0 units still waits and 3.01 counts as moving. Distance is
    /// measured from where the ball was made.
    /// </summary>
    [Theory]
    [InlineData(2.9f, Ball.State.WAITING_TO_MOVE)]
    [InlineData(3.0f, Ball.State.WAITING_TO_MOVE)]
    [InlineData(3.01f, Ball.State.MOVING)]
    public void A_ball_counts_as_released_once_it_is_more_than_three_units_from_where_it_was_made(float distance, Ball.State expected)
    {
        Ball ball = MakeBall();
        Host.RunFrame();

        ball.Transform.Position = SPAWN + new Vector3(0f, -distance, 0f);
        Host.RunFrame();

        Assert.Equal(expected, ball.CurrentState);
    }

    /// <summary>
    /// With a life of 4 and a scale of 0.8, the ball is full size at 2.95 s, when 1.05 s remain. At
    /// 3.5 s half a second is left, so the scale is 0.8 × 0.5 = 0.4. It still exists at 3.95 s and
    /// is gone at 4.05 s.
    /// </summary>
    [Fact]
    public void A_fading_ball_keeps_its_size_then_shrinks_over_its_last_second_and_goes()
    {
        Ball ball = MakeBall(fadeAway: true, life: 4f, minScale: 0.8f, maxScale: 0.8f);
        Host.RunFrame();
        // Starts the timer directly, so the ball can stay where it is and the countdown begins at
        // a known frame.
        ball.StartedMoving();
        Assert.Equal(4f, ball.LifeTimer);

        RunSeconds(2.95f);
        Assert.Equal(new Vector3(0.8f), ball.Transform.LocalScale);

        RunSeconds(0.55f);
        // Half a second left: half the size.
        Assert.Equal(0.4f, ball.Transform.LocalScale.X, 2);
        Assert.Equal(0.5f, ball.LifeTimer, 2);

        RunSeconds(0.45f);
        // Relies on the engine's own `==`, which reports a destroyed object as null although the
        // variable still holds a reference. A plain reference check would not notice the
        // destruction.
        Assert.True(ball != null);
        RunSeconds(0.1f);
        Assert.True(ball == null, "the ball is destroyed when its timer runs out");
    }

    [Fact]
    public void A_ball_without_fade_away_never_shrinks_once_released()
    {
        Ball ball = MakeBall(fadeAway: false, minScale: 0.7f, maxScale: 0.7f);
        Host.RunFrame();
        // Five units is beyond the release limit, so this ball is moving for the whole run; only
        // the fade setting keeps its size.
        ball.Transform.Position = SPAWN + new Vector3(0f, -5f, 0f);

        RunSeconds(10f);

        Assert.Equal(Ball.State.MOVING, ball.CurrentState);
        Assert.Equal(new Vector3(0.7f), ball.Transform.LocalScale);
    }

    [Fact]
    public void Each_ball_draws_its_size_and_colours_its_own_copy_of_the_material()
    {
        var shared = new Material { Color = Color.White };
        Color[] colours = { new(1f, 0f, 0f, 1f), new(0f, 0f, 1f, 1f) };
        // Twelve balls with two colours: enough draws for both colours to appear, which the
        // distinct count of 2 below depends on.
        var balls = Enumerable.Range(0, 12).Select(_ => MakeBall(minScale: 0.5f, maxScale: 0.9f, colours: colours, shared: shared)).ToList();

        Assert.All(balls, b => Assert.InRange(b.Transform.LocalScale.X, 0.5f, 0.9f));
        Assert.All(balls, b => Assert.Equal(new Vector3(b.Scale), b.Transform.LocalScale));
        Assert.All(balls, b => Assert.Contains(b.BallMaterial!.Color, colours));
        Assert.Equal(2, balls.Select(b => b.BallMaterial!.Color).Distinct().Count());
        Assert.All(balls, b => Assert.NotSame(shared, b.BallMaterial));
        // The shared material must stay white; tinting it directly would recolour every object
        // that uses it.
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_ball_with_no_colours_is_transparent_black()
    {
        Ball ball = MakeBall(colours: Array.Empty<Color>());

        Assert.Equal(new Color(0f, 0f, 0f, 0f), ball.BallMaterial!.Color);
    }

    [Fact]
    public void A_reset_removes_every_ball()
    {
        Ball a = MakeBall();
        Ball b = MakeBall();
        Host.RunFrame();

        GameplayEvents.SendResetLevelEvent();
        // The balls are checked after a frame has run, which gives the reset time to destroy them.
        Host.RunFrame();

        Assert.True(a == null && b == null);
    }

    [Fact]
    public void A_spawner_scatters_props_in_its_disc_whatever_the_template_says()
    {
        // A dormant template, as content loads it; the cache is cleared for every test, so the change stays here.
        Ball template = Dreamdig.Engine.Content.Resources.Load<Ball>("Prefabs/Props/Ball")!;
        // Deliberately different from the expected `PROP_0`, to show that the spawner sets the ID
        // itself and does not inherit it.
        template.ID = Item.ItemID.CHARACTER_3;
        var go = new GameObject("Spawner");
        go.SetActive(false);
        go.Transform.Position = new Vector3(-3f, 8f, 0.5f);
        BallSpawner spawner = go.AddComponent<BallSpawner>();
        spawner.m_numBalls = 6;
        spawner.m_radius = 1.5f;
        spawner.m_ballTemplate = template;
        go.SetActive(true);

        Host.RunFrame();

        List<Ball> spawned = GameObject.FindObjectsOfType<Ball>();
        // Exactly six, so the dormant template is not counted among the spawned balls.
        Assert.Equal(6, spawned.Count);
        Assert.All(spawned, b => Assert.Equal(Item.ItemID.PROP_0, b.ID));
        // The disc lies in the XY plane: the distance ignores depth, and the next check requires
        // depth to equal the spawner's.
        Assert.All(spawned, b => Assert.InRange(Vector2.Distance(new Vector2(b.Transform.Position.X, b.Transform.Position.Y), new Vector2(-3f, 8f)), 0f, 1.5f));
        Assert.All(spawned, b => Assert.Equal(0.5f, b.Transform.Position.Z));
    }

    [Fact]
    public void A_spawner_asked_for_no_balls_makes_none()
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        BallSpawner spawner = go.AddComponent<BallSpawner>();
        spawner.m_numBalls = 0;
        go.SetActive(true);

        Host.RunFrame();

        Assert.Empty(GameObject.FindObjectsOfType<Ball>());
    }

    /// <summary>
    /// Five shipped balls fall on a floor 20 units wide, four units apart from x = -8 to 8, so they
    /// do not touch each other. Where each comes to rest reveals its collider's real radius.
    /// </summary>
    [Fact]
    public void The_shipped_ball_is_a_coloured_prop_whose_collider_follows_its_drawn_size()
    {
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 1f, 4f);
        floor.AddComponent<BoxCollider>();
        var balls = Enumerable.Range(0, 5).Select(i => Place("Prefabs/Props/Ball", new Vector3(-8f + 4f * i, 2f, 0f)).GetComponent<Ball>()!).ToList();

        Host.RunFrames(120);

        Assert.All(balls, b =>
        {
            Assert.Equal(Item.ItemID.PROP_0, b.ID);
            Assert.InRange(b.Scale, 0.6f, 0.84f);
            Assert.Equal("Props", Layers.LayerToName(b.GameObject.Layer));
            Assert.NotEqual(Color.White, b.BallMaterial!.Color);
            // Resting on the floor's top (y = 0.5) at its own radius.
            Assert.InRange(b.Transform.Position.Y - (0.5f + 0.5f * b.Scale), -0.02f, 0.005f);
        });
    }
}
