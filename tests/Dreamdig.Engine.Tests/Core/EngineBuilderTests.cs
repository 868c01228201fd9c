/*
 * Builds a headless runtime from the standard builder plus one counting system, then checks the
 * exact order of the systems and that the added one comes last and is called once per frame.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.InputSystem;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine.Tests.Core;

public sealed class EngineBuilderTests
{
    [Fact]
    public void A_runtime_runs_the_standard_systems_in_the_builders_order_then_the_hosts_own()
    {
        var own = new CountingSystem();
        using var data = new TempDirectory("builder");
        // The factory hands back the instance made above, so the test can read its counter after
        // the host has run.
        using var host = new HeadlessHost(data.Path, builder: EngineBuilder.Standard().Add(_ => own));

        Assert.Equal(new[]
        {
            typeof(InputReader), typeof(FrameProfiler), typeof(PhysicsScene), typeof(AnimationSystem), typeof(AudioSystem), typeof(CameraRigSystem),
            typeof(VibrationSystem), typeof(CursorState), typeof(RenderFrameSystem), typeof(UiSystem), typeof(CountingSystem),
        }, host.Runtime.Systems.Select(s => s.GetType()));
        Assert.Same(host.Runtime.Physics, host.Runtime.GetSystem<PhysicsScene>());

        // Each EndOfFrame call adds one, so a skipped or doubled call would miss 3.
        host.RunFrames(3);
        Assert.Equal(3, own.Frames);
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int Frames;

        public void EndOfFrame() => Frames++;
    }
}
