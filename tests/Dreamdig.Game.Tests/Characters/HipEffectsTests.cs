/*
 * Checks how a character's hips react to water and spikes: a splash on going under, with a long
 * dry spell needed before another, and blood that starts a second after touching spikes. Each test
 * boots the game, since the boxes are parented to the current world, then builds bare hips beside
 * two shipped boxes. It teleports the hips between a dry point, a wet point and a spiked point,
 * and lets frames run so that the detector's timers pass. Results are read from the particle
 * systems in the scene and from the blood object's active flag.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;
using HXGameplay;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>A stand-in for a character's hips carried into shipped water and spike boxes beside the first stage's slab.</summary>
public sealed class HipEffectsTests : GameFlowTestBase
{
    private static readonly Vector3 DRY = new(30f, 30f, 0.5f);
    private static readonly Vector3 WET = new(30f, 21f, 0.5f);
    private static readonly Vector3 ON_SPIKES = new(40f, 20.2f, 0.5f);

    /// <summary>
    /// The hips stay inactive until the detector has its blood object and splash prefab, so it does
    /// not wake with those fields empty. The single frame at the end lets it start at the dry
    /// point, before a test moves it.
    /// </summary>
    private HipCollisionDetector MakeHips(out GameObject blood)
    {
        GameObject world = GameManager.Instance.CurrentWorld!.GameObject;
        GameObject pool = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Devices/WaterBox")!, new Vector3(30f, 20f, 0f), Quaternion.Identity, world.Transform);
        pool.Transform.LocalScale = new Vector3(4f, 2f, 1f);
        GameObject spikes = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Devices/SpikeBox")!, new Vector3(40f, 20f, 0f), Quaternion.Identity, world.Transform);
        spikes.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);

        var hips = new GameObject("Hips");
        hips.SetActive(false);
        hips.Transform.Position = DRY;
        blood = new GameObject("BloodParticles");
        blood.Transform.SetParent(hips.Transform, worldPositionStays: false);
        blood.SetActive(false);
        HipCollisionDetector detector = hips.AddComponent<HipCollisionDetector>();
        detector.m_bloodParticles = blood;
        detector.m_splashParticleSystem = Resources.Load<GameObject>("Prefabs/Effects/WaterSplash");
        hips.SetActive(true);
        Host.RunFrame();
        return detector;
    }

    /// <summary>
    /// Matches on the parent's name, because the particle system sits one level below the splash's
    /// root. A system without a parent compares as false and is left out.
    /// </summary>
    private static int Splashes() => GameObject.FindObjectsOfType<ParticleSystem>().Count(p => p.Transform.Parent?.GameObject.Name.StartsWith("WaterSplash") == true);

    /// <summary>
    /// Rounding keeps a product such as 10.1 x 60 at 606 frames even if the float lands just under
    /// it.
    /// </summary>
    private void RunFor(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void Hips_splash_going_under_water_and_again_only_after_ten_seconds_out_of_it()
    {
        Boot();
        HipCollisionDetector hips = MakeHips(out _);
        Assert.Equal(0, Splashes());

        hips.Transform.Position = WET;
        Host.RunFrame();
        Assert.Equal(1, Splashes());
        ParticleSystem splash = GameObject.FindObjectsOfType<ParticleSystem>().First(p => p.Transform.Parent!.GameObject.Name.StartsWith("WaterSplash"));
        // Just under the surface above the hips, lifted by the depth skew, pointing up.
        Vector3 at = splash.Transform.Parent!.Position;
        // 22 is the pool's Y of 20 plus its Y scale of 2.
        Assert.Equal(22f - 0.2f + GameController.Instance.SkewValue * WET.Z, at.Y, 3);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, splash.Transform.Rotation).Y, 3);
        RunFor(1f);
        Assert.Equal(1, Splashes());

        // Out for 5 s and back in: no splash; the splash itself is gone after 3 s.
        hips.Transform.Position = DRY;
        RunFor(5f);
        Assert.Equal(0, Splashes());
        hips.Transform.Position = WET;
        RunFor(0.5f);
        Assert.Equal(0, Splashes());

        // Out for a full 10 s and back in: a new one.
        hips.Transform.Position = DRY;
        RunFor(10.1f);
        hips.Transform.Position = WET;
        Host.RunFrame();
        Assert.Equal(1, Splashes());
    }

    [Fact]
    public void Hips_in_spikes_start_bleeding_a_second_later_and_keep_bleeding_once_out()
    {
        Boot();
        HipCollisionDetector hips = MakeHips(out GameObject blood);
        RunFor(1f);
        Assert.False(blood.ActiveSelf);

        hips.Transform.Position = ON_SPIKES;
        Host.RunFrame();
        Assert.True(hips.AlreadyBleeding);
        // With the frame above this makes 55 frames in the spikes, just short of 60; the next 12
        // bring it to 67.
        RunFor(0.9f);
        Assert.False(blood.ActiveSelf, "the blood waits a second");
        RunFor(0.2f);
        Assert.True(blood.ActiveSelf);

        hips.Transform.Position = DRY;
        RunFor(1f);
        Assert.True(blood.ActiveSelf);
    }
}
