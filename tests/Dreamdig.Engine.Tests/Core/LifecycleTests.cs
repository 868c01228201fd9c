/*
 * Pins down when the engine calls component hooks: on creation, activation, frame updates,
 * disabling and destruction. The components append entries of the form label.hook@frame to the
 * static Recorder.Log, and the tests compare that log with an exact sequence. Awake and OnEnable
 * run inside AddComponent on an active object, so tests clear the log after setup or add the
 * component while the object is inactive. Frame 0 in an entry means that no frame has run yet.
 */
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The log is static and outlives a test, while xUnit builds a new instance of this class for
    /// each one, so clearing it here gives every test an empty log.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// The label is set after AddComponent, so on an active object the first Awake and OnEnable
    /// entries do not carry it.
    /// </summary>
    private static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        var r = go.AddComponent<Recorder>();
        r.m_label = label;
        return r;
    }

    [Fact]
    public void Hooks_run_created_enabled_first_frame_update_late_in_that_order()
    {
        // Awake fires inside AddComponent, before the label is set: the first entries carry the default label.
        Recorder.Log.Clear();
        var go = new GameObject("a");
        // Deactivating first holds back Awake and OnEnable until SetActive(true), by which time
        // the label is set. Both then run at once, still at frame 0.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.m_label = "a";
        go.SetActive(true);
        Host.RunFrames(2);

        Assert.Equal(new[]
        {
            "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.LateUpdate@1", "a.Update@2", "a.LateUpdate@2",
        }, Recorder.Log);
    }

    [Fact]
    public void Late_hooks_run_after_every_update_of_the_frame()
    {
        var a = Make("a");
        var b = Make("b");
        Recorder.Log.Clear();
        Host.RunFrame();
        // Each phase finishes for all components before the next begins: both Starts, then both
        // Updates, then both LateUpdates, in creation order.
        Assert.Equal(new[] { "a.Start@1", "b.Start@1", "a.Update@1", "b.Update@1", "a.LateUpdate@1", "b.LateUpdate@1" }, Recorder.Log);
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated_and_are_created_then()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        Recorder.Log.Clear();
        var r = child.AddComponent<Recorder>();
        Host.RunFrames(2);
        Assert.Empty(Recorder.Log);
        Assert.False(child.ActiveInHierarchy);

        r.m_label = "c";
        // Activating the parent runs the child's Awake and OnEnable inside this call, so they
        // carry frame 2, the last one run. Start waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake@2", "c.OnEnable@2" }, Recorder.Log);
        Host.RunFrame();
        Assert.Contains("c.Start@3", Recorder.Log);
    }

    [Fact]
    public void Destroy_completes_at_the_end_of_the_frame_and_the_object_then_reads_as_absent()
    {
        var victim = Make("v");
        var killer = new GameObject("k").AddComponent<DestroyOnUpdate>();
        killer.m_target = victim.GameObject;
        Host.RunFrame();

        // The C# reference still points to an object, but both the comparison with null and the
        // conversion to bool report a destroyed one as absent.
        Assert.True(victim.GameObject == null);
        Assert.False(victim);
        // IndexOf gives -1 for a missing entry, so the check below also fails when OnDestroy was
        // never called.
        int destroyIndex = Recorder.Log.IndexOf("v.OnDestroy@1");
        Assert.True(destroyIndex > Recorder.Log.IndexOf("v.LateUpdate@1"), "destruction waits for the end of the frame");
        Assert.True(killer.m_sawTargetAfterDestroyCall, "the target is still there for the rest of the frame");
    }

    [Fact]
    public void Destroy_with_delay_waits_scaled_seconds()
    {
        var go = new GameObject("temp");
        EngineObject.Destroy(go, 0.5f);
        // With frames of a sixtieth of a second, 0.5 seconds is 30 frames. The object must be
        // there after 29 and gone after 31, which leaves room for rounding on frame 30.
        Host.RunFrames(29);
        Assert.True(go);
        Host.RunFrames(2);
        Assert.False(go);
    }

    [Fact]
    public void Disabled_component_skips_updates_and_resumes_when_enabled()
    {
        var r = Make("d");
        Host.RunFrame();
        r.Enabled = false;
        // Drops whatever the first frame and the disabling logged, so an entry found below can
        // only come from the frame run while disabled.
        Recorder.Log.Clear();
        Host.RunFrame();
        Assert.Empty(Recorder.Log);
        r.Enabled = true;
        Host.RunFrame();
        // OnEnable runs inside the Enabled setter, before frame 3 begins, and so carries frame 2.
        // Start does not run a second time.
        Assert.Equal(new[] { "d.OnEnable@2", "d.Update@3", "d.LateUpdate@3" }, Recorder.Log);
    }

    [Fact]
    public void A_component_added_during_update_starts_before_that_frame_is_drawn_and_updates_from_the_next()
    {
        var spawner = new GameObject("s").AddComponent<SpawnOnFirstUpdate>();
        Host.RunFrame();
        // Start still runs in the spawning frame, but there is no Update@1: the new component's
        // first Update belongs to frame 2.
        Assert.Equal(new[] { "spawned.Awake@1", "spawned.OnEnable@1", "spawned.Start@1" }, Recorder.Log);
        Host.RunFrame();
        Assert.Contains("spawned.Update@2", Recorder.Log);
        Assert.Single(Recorder.Log, line => line.StartsWith("spawned.Start", StringComparison.Ordinal));
        Assert.NotNull(spawner);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_disabling_before_destroying()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        Host.RunFrame();
        Recorder.Log.Clear();
        EngineObject.DestroyImmediate(parent.GameObject);
        // OnDisable runs through the whole tree, parent first, before the first OnDestroy, so no
        // object is destroyed while another in the tree is still enabled. It all happens inside
        // the call, without another frame.
        Assert.Equal(new[] { "p.OnDisable@1", "c.OnDisable@1", "p.OnDestroy@1", "c.OnDestroy@1" }, Recorder.Log);
        Assert.False(child.GameObject);
    }

    public sealed class DestroyOnUpdate : Component
    {
        public GameObject? m_target;
        public bool m_sawTargetAfterDestroyCall;

        protected internal override void Update()
        {
            // False for a null target and for a destroyed one, so later frames neither repeat the
            // Destroy call nor overwrite the flag.
            if (m_target)
            {
                Destroy(m_target);
                m_sawTargetAfterDestroyCall = m_target;
            }
        }
    }

    public sealed class SpawnOnFirstUpdate : Component
    {
        /// <summary>
        /// Limits the spawning to one object; without it every frame would clear the log and add
        /// another.
        /// </summary>
        private bool m_done;

        protected internal override void Update()
        {
            if (m_done)
            {
                return;
            }
            m_done = true;
            var go = new GameObject("spawned");
            Recorder.Log.Clear();
            // Awake runs inside AddComponent, so the label has to be known before: use a subclass default.
            go.AddComponent<SpawnedRecorder>();
        }
    }

    public sealed class SpawnedRecorder : Component
    {
        /// <summary>
        /// The label is fixed in the text because Awake is logged before AddComponent returns, when
        /// a caller could not have set one yet.
        /// </summary>
        private void Note(string hook) => Recorder.Log.Add($"spawned.{hook}@{Time.FrameCount}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
    }
}
