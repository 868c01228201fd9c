using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>
/// A vent lets its vanished bubbles out again instead of making new ones; a bubble let out again must rise exactly as
/// a new copy of the template would, body and all.
/// </summary>
public sealed class BubbleReuseTests : DevicesTestBase
{
    private const float SURFACE = 3f;

    private WaterBoxManager Water()
    {
        WaterBoxManager water = new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();
        // The game's bubble tuning: quick to their rising speed, so many bubbles rise and vanish in a few seconds.
        water.m_bubbleBuoyancy = 100f;
        water.m_bubbleDrag = 40f;
        MakeBox(new Vector3(0f, 0f, 0.5f), 12f, SURFACE, [SURFACE]);
        return water;
    }

    private static BubbleEmitter Vent(float x, float jitter)
    {
        BubbleEmitter vent = Place("Prefabs/Devices/BubbleEmitter", new Vector3(x, 0.5f, 0.5f)).GetComponent<BubbleEmitter>()!;
        vent.m_initialBubbleFrequency = 4f;
        vent.m_bubbleFrequencyCurve = null;
        vent.m_bubbleSpawnPositionJitter = jitter;
        vent.m_bubbleSpawnSizeJitter = 0f;
        return vent;
    }

    private static List<Bubble> BubblesOf(BubbleEmitter vent)
        => GameObject.FindObjectsOfType<Bubble>().Where(b => ReferenceEquals(b.m_emitter, vent)).ToList();

    [Fact]
    public void A_bubble_let_out_again_rises_step_for_step_as_a_new_copy_would()
    {
        Water();
        // Two vents side by side with no jitter: one lets its bubbles out again, the other is made to copy new ones
        // (its put-away bubbles are destroyed as they are put away). Bubbles meet nothing here, so their paths must
        // match bit for bit, the one vent's shifted by the distance between the vents.
        BubbleEmitter reusing = Vent(-3f, jitter: 0f);
        BubbleEmitter copying = Vent(3f, jitter: 0f);
        var reused = new HashSet<Bubble>(ReferenceEqualityComparer.Instance);
        var copied = new HashSet<Bubble>(ReferenceEqualityComparer.Instance);
        int compared = 0;

        for (int frame = 0; frame < 360; frame++)
        {
            Host.RunFrame();
            foreach (Bubble gone in BubblesOf(copying).Where(b => !b.IsRising && !b.IsDestroyed))
            {
                EngineObject.DestroyImmediate(gone.GameObject);
            }
            List<Bubble> a = BubblesOf(reusing).Where(b => b.IsRising).OrderBy(b => b.Transform.Position.Y).ToList();
            List<Bubble> b = BubblesOf(copying).Where(b => b.IsRising).OrderBy(b => b.Transform.Position.Y).ToList();
            a.ForEach(x => reused.Add(x));
            b.ForEach(x => copied.Add(x));
            Assert.Equal(b.Count, a.Count);
            for (int i = 0; i < a.Count; i++)
            {
                Rigidbody ra = a[i].GetComponent<Rigidbody>()!, rb = b[i].GetComponent<Rigidbody>()!;
                Assert.Equal(b[i].Transform.Position.X - 6f, a[i].Transform.Position.X);
                Assert.Equal(b[i].Transform.Position.Y, a[i].Transform.Position.Y);
                Assert.Equal(b[i].Transform.Position.Z, a[i].Transform.Position.Z);
                Assert.Equal(b[i].Transform.Rotation, a[i].Transform.Rotation);
                Assert.Equal(rb.Velocity, ra.Velocity);
                Assert.Equal(rb.AngularVelocity, ra.AngularVelocity);
                Assert.Equal(rb.Drag, ra.Drag);
                Assert.Equal(rb.IsSleeping, ra.IsSleeping);
                Assert.Equal(b[i].m_quad!.LocalScale, a[i].m_quad!.LocalScale);
                Assert.Equal(b[i].m_verticalSpeedOfWater, a[i].m_verticalSpeedOfWater);
                compared++;
            }
        }

        Assert.Equal(reusing.Emitted, copying.Emitted);
        Assert.True(reusing.Emitted > 15, $"the vents let out {reusing.Emitted} bubbles");
        Assert.True(compared > 100, $"{compared} bubble poses compared");
        Assert.Equal(copying.Emitted, copied.Count);
        Assert.True(reused.Count < reusing.Emitted / 2, $"{reused.Count} bubble objects carried {reusing.Emitted} bubbles");
    }

    [Fact]
    public void Kept_bubbles_are_out_of_sight_asleep_and_out_of_reach_and_go_with_their_vent()
    {
        Water();
        BubbleEmitter vent = Vent(0f, jitter: 0.2f);
        RunSeconds(3f);
        Assert.Contains(BubblesOf(vent), b => b.IsRising);
        // The vent stops: every bubble it let out rises to the surface and is kept.
        vent.m_initialBubbleFrequency = 0f;
        RunSeconds(2f);

        List<Bubble> kept = BubblesOf(vent);
        Assert.NotEmpty(kept);
        Assert.DoesNotContain(kept, b => b.IsRising);
        Assert.Equal(vent.KeptCount, kept.Count);
        Assert.All(kept, b =>
        {
            Assert.False(b.Enabled);
            Assert.False(b.m_quad!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled);
            Assert.True(b.GetComponent<Rigidbody>()!.IsSleeping, $"a kept bubble sleeps (at {b.Transform.Position}, moving {b.GetComponent<Rigidbody>()!.Velocity})");
            Assert.True(b.Transform.Position.Y > 900f, $"a kept bubble waits out of reach (at {b.Transform.Position})");
        });

        EngineObject.Destroy(vent.GameObject);
        Host.RunFrame();
        Assert.All(kept, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void Bubbles_of_a_vent_switched_off_still_vanish_and_it_lets_its_kept_ones_out_when_back_on()
    {
        Water();
        BubbleEmitter vent = Vent(0f, jitter: 0.2f);
        RunSeconds(3f);
        List<Bubble> rising = BubblesOf(vent).Where(b => b.IsRising).ToList();
        Assert.NotEmpty(rising);
        List<Bubble> kept = BubblesOf(vent).Where(b => !b.IsRising).ToList();
        Assert.NotEmpty(kept);

        vent.GameObject.SetActive(false);
        RunSeconds(2f);
        // Nobody keeps them now: they go as plain copies would.
        Assert.All(rising, b => Assert.True(b.IsDestroyed));
        Assert.Equal(kept.Count, BubblesOf(vent).Count(b => !b.IsDestroyed));

        vent.GameObject.SetActive(true);
        int emitted = vent.Emitted;
        RunSeconds(1f);
        Assert.True(vent.Emitted > emitted);
        // The bubbles it kept through the pause are the first it lets out again.
        Assert.Contains(kept, b => b.IsRising);
        RunSeconds(2f);
        Assert.True(vent.KeptCount > 0, "bubbles back on are kept again");
    }
}
