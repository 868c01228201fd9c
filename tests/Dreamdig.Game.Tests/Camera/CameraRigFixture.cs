using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>
/// A headless runtime with the camera rig the main scene carries: the real camera with its brain, and the
/// stage virtual camera moved by a camera controller that is handed a focus every frame.
/// </summary>
public abstract class CameraRigFixture : HostedTest
{
    protected CameraRigFixture() : base("camera-tests")
    {
        Host = new HeadlessHost(DataDir);
        Host.Runtime.Screen.Width = 540;
        Host.Runtime.Screen.Height = 960;
    }

    protected Camera RealCamera { get; private set; } = null!;

    protected VirtualCamera Virtual { get; private set; } = null!;

    protected CameraController Controller { get; private set; } = null!;

    protected FocusFeeder Feeder { get; private set; } = null!;

    /// <summary>Builds the rig over <paramref name="bounds"/> and runs its first frame.</summary>
    protected void BuildRig(Bounds bounds, Vector2 hysteresis = default)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        RealCamera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();

        var rig = new GameObject("StageCamera");
        rig.SetActive(false);
        rig.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, 0f);
        Virtual = rig.AddComponent<VirtualCamera>();
        Controller = rig.AddComponent<CameraController>();
        Controller.m_camera = RealCamera;
        Controller.m_virtualCamera = Virtual;
        Controller.m_hysteresisRange = hysteresis;
        Feeder = rig.AddComponent<FocusFeeder>();
        Feeder.Controller = Controller;
        rig.SetActive(true);
        Controller.SetMovementBounds(bounds);
        Host.RunFrame();
    }

    /// <summary>Hands the controller <paramref name="focus"/> every frame for <paramref name="seconds"/>.</summary>
    protected void FollowFor(Vector3? focus, float seconds)
    {
        Feeder.Target = focus;
        Host.RunFrames((int)MathF.Round(seconds * 60f));
    }

    /// <summary>The height the real camera shows at the slab, at its current field of view.</summary>
    protected float VisibleHeight() => -Controller.ZPosition * 2f * MathF.Tan(RealCamera.FieldOfView * Mathf.DEG_TO_RAD * 0.5f);

    protected Vector3 CameraPosition => Controller.Transform.Position;

    /// <summary>Stands in for the level controller: hands the camera its focus each frame, or nothing.</summary>
    protected sealed class FocusFeeder : Component
    {
        public CameraController? Controller;
        public Vector3? Target;

        protected internal override void Update()
        {
            if (Target is Vector3 target)
            {
                Controller!.SetFocusPosition(target);
            }
        }
    }
}
