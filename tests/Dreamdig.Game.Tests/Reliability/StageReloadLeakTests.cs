/*
 * Drives one headless game through a scripted series of restarts and compares two samples of its
 * ignore pairs and live components, one early and one late. The whole input script is built before
 * the host starts and is keyed to frame numbers, so the frame runs between samples must stay in
 * step with it. A weak reference to the first character shows whether old stages can be collected.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Tests.Reliability;

/// <summary>Restarting a stage with a ragdoll character again and again must not pile anything up.</summary>
public sealed class StageReloadLeakTests : IDisposable
{
    private const int RESTARTS = 30;
    private const int FRAMES_PER_RESTART = 90;
    private readonly TempDirectory m_dataDir = new("leak");

    public void Dispose() => m_dataDir.Dispose();

    [Fact]
    public void Restarting_a_character_stage_keeps_ignore_pairs_and_live_objects_flat_and_lets_old_characters_go()
    {
        var script = new StringBuilder("30 down 0.5 0.5\n32 up\n");
        for (int i = 1; i <= RESTARTS; i++)
        {
            // R replays the stage, which opens on its start screen again: a tap starts it.
            int r = i * FRAMES_PER_RESTART;
            // For i = 1 this writes R at frame 90, a press at 130 and a release at 132, leaving 48
            // frames of play before the next R at 180.
            script.Append(r).Append(" key R\n").Append(r + 40).Append(" down 0.5 0.5\n").Append(r + 42).Append(" up\n");
        }
        HeadlessHost host = GameLauncher.CreateHeadless(m_dataDir.Path, ScriptedInputSource.Parse(script.ToString()));
        try
        {
            PhysicsScene physics = host.Runtime.GetSystem<PhysicsScene>()!;
            // Stops at frame 85, five before the first R, while the first character still exists.
            host.RunFrames(FRAMES_PER_RESTART - 5);
            WeakReference firstCharacter = Track(host);
            host.RunFrames(3 * FRAMES_PER_RESTART);
            (int pairs, int components) early = (physics.IgnoredColliderPairCount, host.Runtime.LiveComponentCount);
            // The samples fall on frames 355 and 2785, each 85 frames after an R, so both catch
            // the stage at the same point of its cycle.
            host.RunFrames((RESTARTS - 3) * FRAMES_PER_RESTART);
            (int pairs, int components) late = (physics.IgnoredColliderPairCount, host.Runtime.LiveComponentCount);

            // Without this, two samples of zero pairs would compare equal and prove nothing.
            Assert.True(early.pairs > 0, "the stage has no character whose limbs ignore each other");
            Assert.True(CountLoads(host) > RESTARTS, "the stage was not restarted");
            Assert.Equal(early, late);
            Assert.Empty(host.Runtime.HookErrors);
            // Objects with finalizers survive the first collection; the second can free them once
            // those have run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(firstCharacter.IsAlive, "a character of a stage restarted long ago is still held");
        }
        finally
        {
            host.Dispose();
            DebugLog.CloseFile();
        }
    }

    private static int CountLoads(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        return DebugLog.Recent.Count(l => l.Contains("level loaded"));
    }

    /// <summary>
    /// Kept out of line so that no local or register of the test method holds the pawn, which would
    /// keep it alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        Pawn pawn = Assert.Single(GameObject.FindObjectsOfType<Pawn>());
        return new WeakReference(pawn);
    }
}
