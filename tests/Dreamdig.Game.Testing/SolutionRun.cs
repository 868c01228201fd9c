using System.Security.Cryptography;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.DevTools;
using HXGameplay;

namespace Dreamdig.Game.Testing;

/// <summary>
/// The shipped game on the headless host, opened on one stage past its start screen and driven by an
/// input source (a solution, a script): what `--headless --stage L-S` runs, watched from inside.
/// </summary>
public sealed class SolutionRun : IDisposable
{
    private readonly TempDirectory m_data = new("solution-run");

    public SolutionRun(string stageScene, IInputSource input)
    {
        DebugLog.EchoToStandardError = false;
        (int level, int stage, _) = ShippedStages.List.Stages().Single(s => s.Scene == stageScene);
        Host = GameLauncher.CreateHeadless(m_data.Path, input, (level, stage));
        GameplayEvents.GoalReachedEvent += OnGoalReached;
        GameplayEvents.StageComplete += OnStageComplete;
    }

    public HeadlessHost Host { get; }

    public bool GoalReached { get; private set; }

    public bool StageCompleted { get; private set; }

    /// <summary>Plays a solution through and then waits for the bed; true when a goal was reached.</summary>
    public static bool Wins(StageSolution solution, out string where)
    {
        var player = new SolutionPlayer(solution);
        using var run = new SolutionRun(solution.Stage, player);
        return run.PlayThrough(player, solution, out where);
    }

    /// <summary>Runs until the goal is reached or the bodies have had their time after the last input.</summary>
    public bool PlayThrough(SolutionPlayer player, StageSolution solution, out string where)
    {
        bool started = Host.RunUntil(() => player.FrameOfPlay > 0, 60);
        Assert.True(started, $"{solution.Stage} did not start playing within a second");
        Host.RunUntil(() => GoalReached || player.FrameOfPlay > solution.LastFrame + SETTLE_FRAMES, solution.LastFrame + SETTLE_FRAMES + 10);
        Assert.Empty(Host.Runtime.HookErrors);
        where = $"after frame {player.FrameOfPlay} of play";
        return GoalReached;
    }

    /// <summary>How long the bodies get to reach their bed after the last input.</summary>
    public const int SETTLE_FRAMES = 10 * 60;

    /// <summary>A digest of where every rigid body is and how it moves, to the bit.</summary>
    public static string PhysicsStateHash()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] bytes = new byte[4];
        List<Rigidbody> bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        foreach (Rigidbody body in bodies)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(body.GameObject.HierarchyPath));
            foreach (float f in new[]
            {
                body.Position.X, body.Position.Y, body.Position.Z,
                body.Rotation.X, body.Rotation.Y, body.Rotation.Z, body.Rotation.W,
                body.Velocity.X, body.Velocity.Y, body.Velocity.Z,
                body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z,
            })
            {
                BitConverter.TryWriteBytes(bytes, f);
                hash.AppendData(bytes);
            }
        }
        return $"{bodies.Count} bodies, " + Convert.ToHexString(hash.GetHashAndReset());
    }

    private void OnGoalReached() => GoalReached = true;

    private void OnStageComplete() => StageCompleted = true;

    public void Dispose()
    {
        GameplayEvents.GoalReachedEvent -= OnGoalReached;
        GameplayEvents.StageComplete -= OnStageComplete;
        Host.Dispose();
        DebugLog.CloseFile();
        m_data.Dispose();
    }
}
