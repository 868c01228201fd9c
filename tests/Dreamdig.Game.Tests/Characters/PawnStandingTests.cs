/*
 * Lets the shipped character settle on a floor for two seconds and checks that it still stands
 * upright, has not drifted sideways and faces the camera.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Characters;

namespace Dreamdig.Game.Tests.Characters;

public sealed class PawnStandingTests : PawnTestBase
{
    [Fact]
    public void The_shipped_character_stands_on_the_floor_facing_the_camera()
    {
        MakeFloor();
        Pawn pawn = SpawnCharacter(new Vector3(0f, 0f, 0.5f));

        RunSeconds(2f);

        Assert.Equal(Pawn.State.STANDING, pawn.CurrentState);
        Assert.InRange(Head(pawn).Position.Y, 1.0f, 1.3f);
        Assert.InRange(Hips(pawn).Position.X, -0.1f, 0.1f);
        // The face is on the side nearer the camera.
        Transform eyes = Part(pawn, "Eye.L").Transform;
        // The camera looks from the low-Z side, so eyes in front of the head have the smaller Z.
        Assert.True(eyes.Position.Z < Head(pawn).Position.Z, $"eyes at z {eyes.Position.Z}, head at z {Head(pawn).Position.Z}");
    }
}
