using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Tests.Stages;
using Dreamdig.Testing;
using HXGameplay;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// The ball stages played on a slow, stuttering machine: frame times wander between 1/240 s and 1/15 s, as a
/// window gives, and the finger digs under a ball or a character that has just landed, lies still, or has fallen
/// asleep, with drags of many speeds and shapes. Whatever the dig, nothing may end up still with nothing under it.
/// </summary>
public sealed class BallOverDugSandOnUnevenFramesTests : GameFlowTestBase
{
    private const int SEEDS = 4;

    // Ball stages where nothing but sand and solid props holds a ball up (no water, no balloons).
    private static readonly string[] s_stages =
    {
        "L02-S1", "L03-S1", "L03-S2", "L03-S3", "Slope-2", "Mixed-1", "Mixed-2", "Mixed-3", "Crate-1", "Rocks-1",
        "Combo-2", "Plan-1", "Plan-3", "Final-2", "SeeSaw-1", "Rail-1", "Drill-1", "Drill-3",
    };

    private Random m_random = new(0);
    private int m_pace;

    public static TheoryData<string, int> Digs()
    {
        var data = new TheoryData<string, int>();
        foreach (string stage in s_stages)
        {
            for (int seed = 0; seed < SEEDS; seed++)
            {
                data.Add(stage, seed);
            }
        }
        return data;
    }

    [Theory]
    [Trait("Category", "Soak")]
    [MemberData(nameof(Digs))]
    public void A_ball_dug_under_on_uneven_frames_never_rests_on_nothing(string scene, int seed)
    {
        Play(scene, seed * 7919);
        Ball[] balls = GameObject.FindObjectsOfType<Ball>().ToArray();
        Ball ball = balls[m_random.Next(balls.Length)];
        Rigidbody body = ball.GetComponent<Rigidbody>()!;
        float radius = ball.GetComponent<SphereCollider>()!.Radius * ball.Transform.LossyScale.X;

        string story = DigUnder(body, radius);

        Vector3 end = body.Position;
        float moving = body.Velocity.Length();
        float sandGap = SandDistance(end) - radius;
        bool held = sandGap < 0.06f || ColliderBeside(ball.Transform, end, radius + 0.2f);
        Assert.True(held || moving > 0.05f,
            $"{scene} seed {seed}: the ball rests on nothing at {end} (nearest sand {sandGap:F2} beyond its surface, speed {moving:F3}, "
            + $"asleep {body.IsSleeping}) after {story}");
        Assert.Empty(Host.Runtime.HookErrors);
    }

    [Theory]
    [Trait("Category", "Soak")]
    [MemberData(nameof(Digs))]
    public void A_character_dug_under_on_uneven_frames_never_stands_on_nothing(string scene, int seed)
    {
        Play(scene, seed * 6271);
        IReadOnlyList<Pawn> characters = Host.Runtime.Services.Get<CharacterManager>().Characters;
        if (characters.Count == 0)
        {
            return;
        }
        Pawn character = characters[m_random.Next(characters.Count)];
        Rigidbody feet = character.ReferenceBody!;

        string story = DigUnder(feet, 0.5f);

        // Held when any of its bodies lies against sand or something solid, or when it is still on the move.
        var bodies = character.Puppet!.Muscles.Select(m => m.Rigidbody).Where(b => b != null).Select(b => b!).Append(feet).ToList();
        bool moving = bodies.Any(b => b.Velocity.Length() > 0.05f);
        bool held = bodies.Any(b =>
        {
            Vector3 size = b.GetComponent<Collider>() is { } c ? c.Bounds.Max - c.Bounds.Min : new Vector3(0.4f);
            float reach = 0.5f * MathF.Max(size.X, size.Y);
            return SandDistance(b.Position) < reach + 0.06f || ColliderBeside(character.Transform.Root, b.Position, reach + 0.2f);
        });
        Assert.True(held || moving,
            $"{scene} seed {seed}: the character stays still on nothing, hips at {character.HipsPosition()}, standing {character.IsStanding}, "
            + $"after {story}");
        Assert.Empty(Host.Runtime.HookErrors);
    }

    /// <summary>Starts playing the stage, its digs and frame times drawn from a random source seeded for this case.</summary>
    private void Play(string scene, int seed)
    {
        m_random = new Random(seed + scene.Sum(c => c));
        (int level, int stage) = ShippedStages.PositionOf(scene);
        PlayStage(level, stage);
    }

    /// <summary>Waits as a player might, digs under the body on uneven frames, and gives it 2.5 s; says what was done.</summary>
    private string DigUnder(Rigidbody body, float halfHeight)
    {
        string waited = WaitBeforeDigging(body);
        Vector3 at = body.Position;
        (string dig, Vector2[] path) = StrokeUnder(at, halfHeight);
        float speed = 3f + 25f * (float)m_random.NextDouble();
        Drag(path, speed);
        RunSeconds(2.5f);
        return $"{dig} at {speed:F1} units/s under it at {at} ({waited})";
    }

    /// <summary>Runs the stage until the body has just landed, lies still, or sleeps, as a player who pauses to think.</summary>
    private string WaitBeforeDigging(Rigidbody body)
    {
        switch (m_random.Next(3))
        {
            case 0:
                RunUntil(() => body.IsSleeping, 12f);
                RunSeconds((float)m_random.NextDouble() * 2f);
                return body.IsSleeping ? "asleep" : "never slept";
            case 1:
                RunSeconds(1f + 2f * (float)m_random.NextDouble());
                RunUntil(() => body.Velocity.Length() < 0.05f, 6f);
                return "lying still";
            default:
                RunSeconds(3f * (float)m_random.NextDouble());
                return "soon after the start";
        }
    }

    /// <summary>A stroke that takes sand from under (or beside) the body: up from below, across, down from it, or one press.</summary>
    private (string Name, Vector2[] Path) StrokeUnder(Vector3 at, float radius)
    {
        float aside = (float)(m_random.NextDouble() * 1.6 - 0.8);
        float below = radius + 0.2f + 1.6f * (float)m_random.NextDouble();
        float x = at.X + aside;
        return m_random.Next(4) switch
        {
            0 => ("a stroke up from below", new[] { new Vector2(x, at.Y - below - 1.5f), new Vector2(x, at.Y - below) }),
            1 => ("a stroke across", new[] { new Vector2(at.X - 2f, at.Y - below), new Vector2(at.X + 2f, at.Y - below) }),
            2 => ("a stroke down from it", new[] { new Vector2(x, at.Y - radius - 0.1f), new Vector2(x, at.Y - 4f) }),
            _ => ("a press", new[] { new Vector2(x, at.Y - below), new Vector2(x, at.Y - below - 0.05f) }),
        };
    }

    /// <summary>One frame's length: a steady 60 Hz, a fast machine, a slow one, or a stutter, changing now and then.</summary>
    private float NextFrameTime()
    {
        if (m_random.NextDouble() < 0.03)
        {
            m_pace = m_random.Next(4);
        }
        double u = m_random.NextDouble();
        double seconds = m_pace switch
        {
            0 => (0.9 + 0.2 * u) / 60.0,
            1 => 1.0 / (100.0 + 140.0 * u),
            2 => 1.0 / (15.0 + 20.0 * u),
            _ => Math.Exp(Math.Log(1.0 / 240.0) + u * Math.Log(240.0 / 15.0)),
        };
        return (float)seconds;
    }

    private void Frame()
    {
        Host.FrameTime = NextFrameTime();
        Host.RunFrame();
    }

    private void RunSeconds(float seconds)
    {
        float until = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < until)
        {
            Frame();
        }
    }

    private void RunUntil(Func<bool> condition, float seconds)
    {
        float until = Time.UnscaledTime + seconds;
        while (!condition() && Time.UnscaledTime < until)
        {
            Frame();
        }
    }

    /// <summary>The finger dragged through the points at <paramref name="speed"/> units a second, however long each frame is.</summary>
    private void Drag(Vector2[] points, float speed)
    {
        Vector2 at = points[0];
        PointAt(at);
        Input.Press();
        Frame();
        for (int p = 1; p < points.Length; p++)
        {
            while (Vector2.Distance(at, points[p]) > 1e-4f)
            {
                Host.FrameTime = NextFrameTime();
                Vector2 towards = points[p] - at;
                float step = speed * Host.FrameTime;
                at = towards.Length() <= step ? points[p] : at + Vector2.Normalize(towards) * step;
                PointAt(at);
                Host.RunFrame();
            }
        }
        Input.Release();
        Frame();
    }

    private void PointAt(Vector2 face)
    {
        Camera camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(face, 0f));
        Input.Fraction = new Vector2(screen.X / camera.PixelWidth, 1f - screen.Y / camera.PixelHeight);
    }

    /// <summary>How far the ball's centre is from the nearest edge of the sand, from the slab's own outlines.</summary>
    private static float SandDistance(Vector3 world)
    {
        DestructibleTerrain sand = GameManager.Instance.CurrentWorld!.DestructibleTerrain!;
        Vector2 c = sand.TerrainPoint(world);
        float nearest = float.MaxValue;
        foreach (DestructibleBlock block in sand.blocks)
        {
            foreach (var outline in block.Polygons)
            {
                for (int i = 0; i < outline.Count; i++)
                {
                    Vector2 a = ToFace(outline[i]);
                    Vector2 b = ToFace(outline[(i + 1) % outline.Count]);
                    Vector2 ab = b - a;
                    float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                    nearest = MathF.Min(nearest, Vector2.Distance(c, a + t * ab));
                }
            }
        }
        return nearest;
    }

    private static Vector2 ToFace(Clipper2Lib.Point64 p) => new(p.X / VectorEx.float2int64, p.Y / VectorEx.float2int64);

    /// <summary>Whether something solid other than sand (a prop, a wall, a device) not part of <paramref name="self"/> is within reach below or beside a point.</summary>
    private bool ColliderBeside(Transform self, Vector3 centre, float reach)
    {
        for (int degrees = -90; degrees <= 90; degrees += 15)
        {
            float a = degrees * MathF.PI / 180f;
            var direction = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
            foreach (RaycastHit hit in Host.Runtime.Physics.RaycastAll(centre, direction, reach))
            {
                if (!hit.Transform.IsChildOf(self) && !hit.Collider.IsTrigger)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
