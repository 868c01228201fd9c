/*
 * Tests scene loading and unloading, object searches, persistent objects and singletons against
 * two hand-built scenes. The constructor registers Main and Piece and loads Main at once, without
 * running a frame, so the first RunFrame in a test is frame 1. Additive loads and unloads take
 * effect in the next frame. Piece holds one Marker, which the tests search for to tell whether the
 * scene's objects exist.
 */
using System.Collections;
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

public sealed class SceneTests : EngineTestBase
{
    public SceneTests()
    {
        Scenes.Add("Main", make => make("main-root"));
        Scenes.Add("Piece", make =>
        {
            GameObject root = make("piece-root");
            root.AddComponent<Marker>();
        });
        Runtime.Scenes.LoadSingleNow("Main");
    }

    [Fact]
    public void An_additive_load_requested_in_one_frame_is_there_when_the_next_frame_runs()
    {
        var loader = new GameObject("loader").AddComponent<LoadAndWait>();
        // Frame 1 runs the loader's Start, which requests the scene and yields. Frame 2 has to
        // finish the load before it resumes the routine, or the callback would find no Marker.
        Host.RunFrames(2);
        Assert.True(loader.m_requestedAt == 1);
        Assert.Equal(2, loader.m_calledBackAt);
        Assert.True(loader.m_markerSeenInCallback, "every object of the loaded scene exists before the one-frame callback");
        Assert.True(Runtime.Scenes.IsLoadedAndValid("Piece"));
        Assert.Equal("Main", Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_a_bad_name_is_logged_not_thrown()
    {
        Runtime.Scenes.LoadSceneAdditive("Piece");
        // Requested in the same frame as the valid scene, so the test also shows that a failed
        // load does not hold up the other one.
        Runtime.Scenes.LoadSceneAdditive("NoSuchScene");
        Host.RunFrame();
        Marker marker = EngineObject.FindObjectOfType<Marker>()!;
        Assert.NotNull(marker);
        Assert.Contains(DebugLog.Recent, l => l.Contains("NoSuchScene") && l.Contains("couldn't be loaded"));

        Runtime.Scenes.UnloadSceneAsync("Piece");
        Host.RunFrame();
        // The reference itself is not null; a component converts to false once it has been
        // destroyed.
        Assert.False(marker);
        Assert.False(Runtime.Scenes.IsLoadedAndValid("Piece"));
    }

    [Fact]
    public void Finding_into_a_kept_list_replaces_its_contents_with_the_live_active_objects()
    {
        Runtime.Scenes.LoadSceneAdditive("Piece");
        Host.RunFrame();
        Marker shown = EngineObject.FindObjectOfType<Marker>()!;
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var destroyed = new GameObject("destroyed").AddComponent<Marker>();
        EngineObject.DestroyImmediate(destroyed.GameObject);
        // Starts the list with a destroyed marker, so a search that only appended would leave two
        // entries where one is expected.
        var found = new List<Marker> { destroyed };

        EngineObject.FindObjectsOfType(found);
        Assert.Same(shown, Assert.Single(found));

        // Adds the deactivated marker to the shown one, which makes 2; the destroyed one stays out
        // even now.
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void Persistent_objects_survive_the_unload_of_their_scene()
    {
        Runtime.Scenes.LoadSceneAdditive("Piece");
        Host.RunFrame();
        Marker marker = EngineObject.FindObjectOfType<Marker>()!;
        // Moves the object into the persistent scene, so it no longer belongs to Piece when that
        // unloads.
        EngineObject.DontDestroyOnLoad(marker.GameObject);
        Runtime.Scenes.UnloadSceneAsync("Piece");
        Host.RunFrame();
        Assert.True(marker);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, marker.GameObject.Scene!.Name);
    }

    [Fact]
    public void Singletons_find_or_create_register_once_and_destroy_duplicates()
    {
        // Asking Exist must not create the singleton, while the first read of Instance does.
        Assert.False(Counter.Exist);
        Counter first = Counter.Instance;
        Assert.True(first.IsTemporaryInstance);
        Assert.Equal(1, first.m_inits);
        // The duplicate is already destroyed when AddComponent returns, without a frame in
        // between.
        var duplicate = new GameObject("dup").AddComponent<Counter>();
        Assert.False(duplicate);
        Assert.Same(first, Counter.Instance);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, first.GameObject.Scene!.Name);

        // Has to come before the destruction: a running runtime creates a missing instance on
        // demand, as the first read showed, but after Quit the property gives null.
        Runtime.Quit();
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(Counter.Instance);
    }

    public sealed class Marker : Component
    {
    }

    public sealed class Counter : MonoSingleton<Counter>
    {
        public int m_inits;

        protected override void Init() => m_inits++;
    }

    public sealed class LoadAndWait : Component
    {
        public int m_requestedAt;
        public int m_calledBackAt;
        public bool m_markerSeenInCallback;

        protected internal override void Start() => StartCoroutine(Run());

        /// <summary>
        /// Records the frame on both sides of a single null yield, so the test can compare the
        /// request with the first moment the scene may be used.
        /// </summary>
        private IEnumerator Run()
        {
            m_requestedAt = Time.FrameCount;
            EngineRuntime.Current.Scenes.LoadSceneAdditive("Piece");
            yield return null;
            m_calledBackAt = Time.FrameCount;
            m_markerSeenInCallback = FindObjectOfType<Marker>() != null;
        }
    }
}
