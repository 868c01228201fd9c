using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Characters;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// Symptom: a character that had fallen over with its hips against the slab's back wall stood up and its
/// reference body was flung at hundreds of metres per second (once 5.8e8 m/s), or, caught by the blow-up
/// guard, put back and flung again on every step, so the character never moved again. Standing up placed the
/// reference body, which may not move along z, over the hips including their depth, into the back wall: a
/// contact it could answer only through the sliver of its normal that is not along z, so the solver's
/// impulse was enormous.
/// </summary>
public sealed class CharacterStandingUpAgainstTheBackWallTests : PawnTestBase
{
    /// <summary>A narrow slab, front face at z = 0 and back face at z = 0.5, the character standing in its middle.</summary>
    private const float SLAB_DEPTH = 0.5f;
    private const float FEET_DEPTH = SLAB_DEPTH / 2f;

    [Theory]
    [InlineData(0.15f)]
    [InlineData(-0.15f)]
    public void A_character_getting_up_with_its_hips_at_a_wall_stands_in_its_own_plane_and_is_not_flung(float towardsWall)
    {
        MakeBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        MakeBox("FrontWall", new Vector3(0f, 10f, -0.5f), new Vector3(40f, 30f, 1f));
        MakeBox("BackWall", new Vector3(0f, 10f, SLAB_DEPTH + 0.5f), new Vector3(40f, 30f, 1f));
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, FEET_DEPTH));
        Rigidbody reference = pawn.ReferenceBody!;
        PhysicsScene physics = Runtime.GetSystem<PhysicsScene>()!;
        RunSeconds(1f);

        // Limp and unpinned, as one wedged in a tunnel lies, it is carried a little way off and towards the back
        // (or the front) wall; on getting up the reference body comes over its hips.
        pawn.FallOver();
        pawn.Puppet!.PinWeight = 0f;
        foreach (PuppetMuscle muscle in pawn.Puppet.Muscles)
        {
            muscle.Rigidbody!.Position += new Vector3(1.2f, 0.3f, towardsWall);
        }
        float fastest = 0f;
        bool stoodUp = Host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, reference.Velocity.Length());
            return pawn.CurrentState == Pawn.State.STANDING;
        }, 10 * 60);
        RunSeconds(1f);
        fastest = MathF.Max(fastest, reference.Velocity.Length());

        Assert.True(stoodUp, $"the character never got up; it is {pawn.CurrentState}");
        Assert.Equal(0, physics.BlowUpResets);
        Assert.True(fastest < 10f, $"the reference body reached {fastest} m/s");
        Assert.Equal(FEET_DEPTH, reference.Position.Z, 3);
        Assert.InRange(reference.Position.X, 0.5f, 2.5f);
    }

    private static void MakeBox(string name, Vector3 centre, Vector3 size)
    {
        var box = new GameObject(name);
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
    }
}
