/*
 * Checks how a CameraBrain drives the real camera from the virtual cameras in the scene. The
 * constructor puts Camera and CameraBrain on one object; each test then adds virtual cameras
 * through Virtual and runs frames, since the choice of camera and the blend are read only after a
 * frame. The cases cover the first cut, a blend after a priority change, ties in priority and a
 * cut after the old camera is gone.
 */
using System.Numerics;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.Tests.Rendering;

public sealed class CameraRigTests : EngineTestBase
{
    private readonly Camera m_camera;
    private readonly CameraBrain m_brain;

    public CameraRigTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        m_camera = go.AddComponent<Camera>();
        m_brain = go.AddComponent<CameraBrain>();
        // Half a second is 30 frames at 60 a second, which the blend test counts on.
        m_brain.DefaultBlendTime = 0.5f;
    }

    private static VirtualCamera Virtual(string name, Vector3 position, int priority, float fov)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Lens.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void The_first_live_camera_is_taken_at_once_and_followed_as_it_moves()
    {
        VirtualCamera v = Virtual("A", new Vector3(1f, 2f, -18f), 10, 40f);
        Host.RunFrame();
        // Exact equality on the first frame shows that the camera did not blend in from its own
        // starting pose.
        Assert.Equal(new Vector3(1f, 2f, -18f), m_camera.Transform.Position);
        Assert.Equal(40f, m_camera.FieldOfView);
        Assert.False(m_brain.IsBlending);

        v.Transform.Position = new Vector3(3f, 2f, -18f);
        v.Lens.FieldOfView = 30f;
        Host.RunFrame();
        Assert.Equal(new Vector3(3f, 2f, -18f), m_camera.Transform.Position);
        Assert.Equal(30f, m_camera.FieldOfView);
    }

    [Fact]
    public void Raising_a_priority_blends_over_the_blend_time_then_settles()
    {
        Virtual("A", new Vector3(0f, 0f, -10f), 10, 60f);
        VirtualCamera b = Virtual("B", new Vector3(10f, 0f, -10f), 0, 30f);
        // A has to be live before B's priority rises; otherwise B would be the first camera and be
        // taken at once.
        Host.RunFrame();
        Assert.Equal(0f, m_camera.Transform.Position.X);

        b.Priority = 20;
        Host.RunFrame();
        Assert.Same(b, m_brain.ActiveVirtualCamera);
        Assert.True(m_brain.IsBlending);
        var xs = new List<float>();
        int frames = 0;
        // The count goes up once per blending frame, and the limit of 100 stops a blend that never
        // ends; the range below then fails.
        while (m_brain.IsBlending && frames++ < 100)
        {
            Host.RunFrame();
            xs.Add(m_camera.Transform.Position.X);
        }
        // 0.5 s at 60 frames a second, moving steadily from A towards B.
        Assert.InRange(frames, 29, 31);
        // Pairs each x with the next one, so a single step backwards fails.
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second >= pair.First));
        Assert.Equal(10f, m_camera.Transform.Position.X, 4);
        Assert.Equal(30f, m_camera.FieldOfView, 4);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last_and_disabling_it_hands_back()
    {
        VirtualCamera a = Virtual("A", new Vector3(-5f, 0f, -10f), 10, 60f);
        VirtualCamera b = Virtual("B", new Vector3(5f, 0f, -10f), 10, 60f);
        Host.RunFrame();
        Assert.Same(b, m_brain.ActiveVirtualCamera);
        Assert.True(b.IsLive);
        Assert.False(a.IsLive);

        b.Enabled = false;
        Host.RunFrame();
        Assert.Same(a, m_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_new_stage_camera_after_the_old_one_was_destroyed_is_a_cut()
    {
        VirtualCamera a = Virtual("A", new Vector3(-5f, 0f, -10f), 10, 60f);
        Host.RunFrame();
        EngineObject.Destroy(a.GameObject);
        // This frame runs with no virtual camera left, so the brain lets go of A and has nothing
        // to blend from when B appears.
        Host.RunFrame();
        Virtual("B", new Vector3(5f, 0f, -10f), 10, 50f);
        Host.RunFrame();
        Assert.False(m_brain.IsBlending);
        Assert.Equal(5f, m_camera.Transform.Position.X);
    }
}
