using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Characters;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// Symptom: a character that went off the slab's edge fell for ever; some 2,030 units down the blow-up guard met it
/// at its speed limit, put it back, and, its limbs held by their joints, met it again on every step (a log line and
/// a wasted step each). It is now taken out of the simulation, whole, once it is far below everything.
/// </summary>
public sealed class CharacterFallingOffTheSlabTests : PawnTestBase
{
    [Fact]
    public void A_character_that_walks_off_the_edge_is_taken_out_whole_and_never_reset()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 4f);
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));
        PhysicsScene physics = Runtime.GetSystem<PhysicsScene>()!;
        RunSeconds(1f);

        pawn.FallOver();
        foreach (PuppetMuscle muscle in pawn.Puppet!.Muscles)
        {
            muscle.Rigidbody!.Position += new Vector3(6f, 0.5f, 0f);
        }
        RunSeconds(25f);

        // One line per group of joined bodies: the limbs, and the reference body that only follows them.
        Assert.Equal(0, physics.BlowUpResets);
        Assert.Equal(2, physics.FallOuts);
        Assert.Equal(2, DebugLog.Recent.Count(l => l.Contains("left the world")));
        Assert.Contains(DebugLog.Recent, l => l.Contains("'Character/Figure/Puppet/Hips'") && l.Contains("with the 10 bodies joined to it"));
        Rigidbody[] bodies = [.. pawn.Puppet.Muscles.Select(m => m.Rigidbody!), pawn.ReferenceBody!];
        foreach (Rigidbody body in bodies)
        {
            Assert.True(body.IsSleeping, $"'{body.GameObject.Name}' is still simulated at {body.Position}");
            Assert.InRange(body.Position.Y, -1f - 2f * FallOutGuard.MARGIN, -1f - FallOutGuard.MARGIN + 5f);
        }
    }
}
