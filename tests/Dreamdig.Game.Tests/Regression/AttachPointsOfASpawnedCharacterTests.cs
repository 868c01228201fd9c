using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// A spawned character's attach points used to be the template's own bones (the copy's list of points was
/// not remapped), so whatever was attached to them hung at the world's origin, in no scene, while the
/// character walked away. Each point must be a bone of the character itself.
/// </summary>
public sealed class AttachPointsOfASpawnedCharacterTests : GameFlowTestBase
{
    [Theory]
    [InlineData(Attachable.AttachPosition.HEAD, "Head")]
    [InlineData(Attachable.AttachPosition.LEFT_HAND, "LowerArm.L")]
    [InlineData(Attachable.AttachPosition.RIGHT_HAND, "LowerArm.R")]
    [InlineData(Attachable.AttachPosition.NECK, "Spine")]
    public void Every_attach_point_is_a_bone_of_the_stage_character_itself(Attachable.AttachPosition position, string bone)
    {
        Boot();
        Pawn pawn = Assert.Single(EngineObject.FindObjectsOfType<Pawn>());

        Transform node = pawn.AttachNode(position)!;

        Transform own = pawn.Transform.Root.GameObject.GetComponentsInChildren<Rigidbody>().Single(r => r.GameObject.Name == bone).Transform;
        Assert.Same(own, node);
        Assert.Same(pawn.GameObject.Scene, node.GameObject.Scene);
    }
}
