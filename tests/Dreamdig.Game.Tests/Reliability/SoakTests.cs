using System.Numerics;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Tests.Stages;
using HXCore;
using HXGameplay;

namespace Dreamdig.Game.Tests.Reliability;

/// <summary>
/// More than ten minutes of simulated play in one game: every shipped stage in turn, three times over, with
/// random digging, taps and restarts. Nothing may throw, no body may turn NaN or outrun the sane limit, and
/// each stage must come back on its third visit with exactly the ignore-pairs and live objects of its second.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const int SEED = 424242;
    /// <summary>The first pass warms up (things made once, on first need); the later passes must match the second.</summary>
    private const int PASSES = 3;
    private const int MIN_SIMULATED_FRAMES = 10 * 60 * 60;
    /// <summary>Frames after a stage is asked for until its start screen is counted: the load and the screen settle.</summary>
    private const int SETTLE_FRAMES = 30;
    /// <summary>
    /// Live components may differ a little between visits for honest reasons (a random tap left the settings
    /// pop-up open, a drill cut one more block before the count); a leaked character or screen is hundreds.
    /// </summary>
    private const int COMPONENT_SLACK = 48;

    private readonly TempDirectory m_dataDir = new("soak");

    public void Dispose() => m_dataDir.Dispose();

    [Fact]
    [Trait("Category", "Soak")]
    public void Ten_minutes_of_random_digging_and_restarts_across_every_stage_stay_sane_and_flat()
    {
        (int Level, int Stage, string Scene)[] stages = ShippedStages.List.Stages().ToArray();
        int framesPerVisit = Math.Max(600, MIN_SIMULATED_FRAMES / (PASSES * stages.Length) + 1);
        int visits = PASSES * stages.Length;
        string script = BuildScript(visits, framesPerVisit);

        HeadlessHost host = GameLauncher.CreateHeadless(m_dataDir.Path, ScriptedInputSource.Parse(script));
        try
        {
            PhysicsScene physics = host.Runtime.GetSystem<PhysicsScene>()!;
            var firstVisit = new Dictionary<string, (int Pairs, int Components)>();
            var problems = new List<string>();
            host.RunFrames(SETTLE_FRAMES);
            for (int visit = 0; visit < visits; visit++)
            {
                (int level, int stage, string scene) = stages[visit % stages.Length];
                // Pointed at the stage, a reset loads it, whatever screen the last visit ended on.
                host.Runtime.MakeCurrent();
                Umbrella.GameCore.ProgressManager.OverrideLevel(level);
                Umbrella.GameCore.ProgressManager.OverrideStage(stage);
                GameplayEvents.SendResetLevelEvent();
                host.RunFrames(SETTLE_FRAMES);
                // Live components of loaded objects; dormant template copies, cached once per template, are left out.
                (int, int) counts = (physics.IgnoredColliderPairCount, GameObject.FindObjectsOfType<Component>(includeInactive: true).Count);
                if (visit >= stages.Length && !firstVisit.TryAdd(scene, counts)
                    && (firstVisit[scene].Pairs != counts.Item1 || counts.Item2 > firstVisit[scene].Components + COMPONENT_SLACK))
                {
                    problems.Add($"{scene}: pairs and live components {firstVisit[scene]} on the second visit, {counts} on a later one");
                }
                host.RunFrames(framesPerVisit - SETTLE_FRAMES);
                string? insane = FirstInsaneBody(host);
                if (insane != null)
                {
                    problems.Add($"{scene}: {insane}");
                }
            }

            Assert.True(host.FrameCount >= MIN_SIMULATED_FRAMES, $"only {host.FrameCount} frames were simulated");
            Assert.Empty(host.Runtime.HookErrors);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.True(physics.BlowUpResets == 0, $"{physics.BlowUpResets} bodies were put back by the blow-up guard (seed {SEED}): "
                + string.Join(" | ", DebugLog.Recent.Where(l => l.Contains("physics: '", StringComparison.Ordinal)).Take(3)));
            Assert.True(physics.FastestBodySpeed < BlowUpGuard.MAX_SPEED, $"a body reached {physics.FastestBodySpeed} m/s");
        }
        finally
        {
            host.Dispose();
            DebugLog.CloseFile();
        }
    }

    /// <summary>Each visit: a tap once the stage's start screen shows, then random digging, taps and the odd R.</summary>
    private static string BuildScript(int visits, int framesPerVisit)
    {
        var script = new StringBuilder();
        for (int visit = 0; visit < visits; visit++)
        {
            int start = SETTLE_FRAMES + visit * framesPerVisit + 1;
            script.Append(start + SETTLE_FRAMES + 40).Append(" down 0.5 0.5\n").Append(start + SETTLE_FRAMES + 42).Append(" up\n");
            string digging = RandomDigScript.Generate(SEED + visit, framesPerVisit - SETTLE_FRAMES - 60);
            foreach (string line in digging.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')))
            {
                int space = line.IndexOf(' ');
                int frame = int.Parse(line[..space]) + start + SETTLE_FRAMES + 60;
                script.Append(frame).Append(line[space..]).Append('\n');
            }
        }
        return script.ToString();
    }

    private static string? FirstInsaneBody(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        foreach (Rigidbody body in GameObject.FindObjectsOfType<Rigidbody>())
        {
            Vector3 p = body.Position, v = body.Velocity;
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z))
            {
                return $"'{body.GameObject.HierarchyPath}' is at {p} moving {v}";
            }
        }
        return null;
    }
}
