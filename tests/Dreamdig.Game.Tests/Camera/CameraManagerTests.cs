/*
 * Checks how the camera manager registers cameras by id and switches between them. The constructor
 * builds the main camera with its brain and a manager that uses this brain; `MakeCamera` then adds
 * game cameras, which register as their objects become active. Switching shows as a change of
 * priority, and the brain blends to the new camera over the following frames.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Cameras;

namespace Dreamdig.Game.Tests.Cameras;

/// <summary>Named game cameras: registration by lower-cased id, switching, and the call once the brain has blended.</summary>
public sealed class CameraManagerTests : HostedTest
{
    private readonly CameraBrain m_brain;

    public CameraManagerTests() : base("camera-tests")
    {
        Host = new HeadlessHost(DataDir);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.AddComponent<Camera>();
        m_brain = cameraObject.AddComponent<CameraBrain>();
        CameraManager manager = new GameObject("CameraManager").AddComponent<CameraManager>();
        manager.Brain = m_brain;
    }

    /// <summary>
    /// The object stays inactive until id and start flag are set, because activating it registers
    /// the camera under those values.
    /// </summary>
    private static GameCamera MakeCamera(string id, bool start)
    {
        var go = new GameObject(id);
        go.SetActive(false);
        go.AddComponent<VirtualCamera>();
        GameCamera cam = go.AddComponent<GameCamera>();
        cam.m_cameraId = id;
        cam.m_startCamera = start;
        go.SetActive(true);
        return cam;
    }

    [Fact]
    public void Cameras_register_under_their_lower_cased_id_the_first_one_wins_and_a_disabled_one_leaves()
    {
        GameCamera stage = MakeCamera("Stage", start: true);
        // Both ids become `stage` in lower case, so this one finds the name taken and stays at the
        // lowest priority.
        GameCamera twin = MakeCamera("STAGE", start: false);
        CameraManager manager = CameraManager.Instance;

        Assert.Same(m_brain.OutputCamera, manager.BrainCamera);
        Assert.Same(stage, manager.TryGetCamera("sTaGe"));
        Assert.Equal(GameCamera.MAX_PRIORITY, stage.VirtualCamera!.Priority);
        Assert.Equal(GameCamera.MIN_PRIORITY, twin.VirtualCamera!.Priority);

        stage.GameObject.SetActive(false);
        // The second camera does not move up into the free name.
        Assert.Null(manager.TryGetCamera("stage"));
    }

    [Fact]
    public void Activating_a_camera_makes_it_live_and_calls_back_once_the_brain_has_blended_to_it()
    {
        GameCamera stage = MakeCamera("Stage", start: true);
        GameCamera intro = MakeCamera("Intro", start: false);
        // Gives the brain a few frames on the start camera, so that the switch has something to
        // blend from.
        Host.RunFrames(3);
        int calls = 0;

        CameraManager.Instance.ActivateCamera("INTRO", () => calls++);
        // Priorities change at once, while the callback waits for the blend.
        Assert.Equal(GameCamera.MAX_PRIORITY, intro.VirtualCamera!.Priority);
        Assert.Equal(GameCamera.MIN_PRIORITY, stage.VirtualCamera!.Priority);
        Host.RunFrames(3);
        Assert.True(CameraManager.Instance.IsBlending());
        Assert.Equal(0, calls);

        Assert.True(Host.RunUntil(() => calls > 0, 60), "the blend never finished");
        Assert.False(CameraManager.Instance.IsBlending());
        Assert.Same(intro.VirtualCamera, m_brain.ActiveVirtualCamera);
        // Further frames after the blend show that the callback runs once and is not repeated.
        Host.RunFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Activating_an_unknown_camera_changes_no_priority_and_never_calls_back()
    {
        GameCamera stage = MakeCamera("Stage", start: true);
        GameCamera intro = MakeCamera("Intro", start: false);
        bool called = false;

        CameraManager.Instance.ActivateCamera("Outro", () => called = true);
        // As many frames as a real blend is allowed in the test above, so a late callback would
        // show up.
        Host.RunFrames(60);

        Assert.Equal(GameCamera.MAX_PRIORITY, stage.VirtualCamera!.Priority);
        Assert.Equal(GameCamera.MIN_PRIORITY, intro.VirtualCamera!.Priority);
        Assert.False(called);
    }
}
