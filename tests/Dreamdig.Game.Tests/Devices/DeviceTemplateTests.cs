/*
 * Boots the whole game, plays the stage whose scene is Fan-1 and places device templates beneath
 * its World. One test checks that the pieces take their materials from that World, the other that
 * a see-saw reacts to a falling weight through real physics frames.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>The shipped device templates placed in a shipped device stage, dressed by its World.</summary>
public sealed class DeviceTemplateTests : GameFlowTestBase
{
    private World OpenFanStage()
    {
        Boot();
        (int level, int stage) = StageOf("Fan-1");
        return PlayStage(level, stage);
    }

    /// <summary>
    /// Finds the level and stage numbers by scene name, so reordering the stage list does not break
    /// the tests. Single throws if the scene is missing or listed twice.
    /// </summary>
    private static (int Level, int Stage) StageOf(string scene)
    {
        var list = StageList.Load();
        (int level, int stage, _) = list.Stages().Single(s => s.Scene == scene);
        return (level, stage);
    }

    /// <summary>
    /// The World is handed over as the parent during instantiation, so a piece is already beneath
    /// it when its first frame runs.
    /// </summary>
    private static GameObject PlaceUnder(World world, string template, Vector3 position)
    {
        GameObject prefab = Resources.Load<GameObject>(template)!;
        return EngineObject.Instantiate(prefab, position, Quaternion.Identity, world.Transform);
    }

    [Fact]
    public void See_saws_take_the_stages_props_material_and_barriers_its_barrier_material()
    {
        World world = OpenFanStage();
        // These come first because Assert.Same would also pass if the material and the renderer's
        // were both null.
        Assert.NotNull(world.PropsMaterial);
        Assert.NotNull(world.BarrierMaterial);
        GameObject seeSaw = PlaceUnder(world, "Prefabs/Devices/SeeSaw", new Vector3(7f, 3f, 0.5f));
        GameObject bar = PlaceUnder(world, "Prefabs/Devices/ObstaclePlatform", new Vector3(7f, 5f, 0.5f));
        bar.Transform.LocalScale = new Vector3(3f, 0.3f, 1f);
        Host.RunFrame();

        Assert.All(seeSaw.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(world.PropsMaterial, r.SharedMaterial));
        Assert.All(bar.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(world.BarrierMaterial, r.SharedMaterial));
    }

    [Fact]
    public void A_see_saw_tips_towards_the_end_a_ball_lands_on()
    {
        World world = OpenFanStage();
        GameObject seeSaw = PlaceUnder(world, "Prefabs/Devices/SeeSaw", new Vector3(6.5f, 12.5f, 0.5f));
        Transform plank = seeSaw.Transform.Find("Plank")!;
        var ball = new GameObject("Weight");
        // The ball starts 1.7 to the right of the see-saw's middle and 1.1 above it.
        ball.Transform.Position = new Vector3(8.2f, 13.6f, 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>().Mass = 2f;
        Host.RunFrames(90);
        // Counter-clockwise is positive about z: the right end going down turns it clockwise.
        float tilt = plank.EulerAngles.Z > 180f ? plank.EulerAngles.Z - 360f : plank.EulerAngles.Z;
        // Angles above 180 have been brought below zero, so 350 reads as -10. The plank must tip
        // at least 5 degrees clockwise but not beyond 21.
        Assert.InRange(tilt, -21f, -5f);
    }
}
