/*
 * Follows per-scene services and registries from first use to the unloading of their scene. The
 * constructor registers the scene builders and loads Main, and the tests then add StageA and
 * StageB, whose root objects each carry a Member. Loads and unloads are requests that the next
 * frame carries out, so a RunFrame follows each one. LogService and Member write into one list,
 * which records the order of teardown.
 */
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

/// <summary>Services that live as long as their scene: made on first use, reached by type, gone with the scene.</summary>
public sealed class SceneServiceTests : EngineTestBase
{
    public SceneServiceTests()
    {
        Scenes.Add("Main", make => make("main-root"));
        Scenes.Add("StageA", make => make("a").AddComponent<Member>());
        Scenes.Add("StageB", make => make("b").AddComponent<Member>());
        Runtime.Scenes.LoadSingleNow("Main");
    }

    /// <summary>
    /// Requests the load and runs the frame that completes it. The name must be a registered one,
    /// since the result is returned as non-null without a check.
    /// </summary>
    private Scene Load(string name)
    {
        Runtime.Scenes.LoadSceneAdditive(name);
        Host.RunFrame();
        return Runtime.Scenes.GetLoaded(name)!;
    }

    [Fact]
    public void Each_scene_makes_its_own_service_once_and_hands_the_same_one_out_after()
    {
        Scene a = Load("StageA");
        Scene b = Load("StageB");

        LogService first = a.GetService<LogService>();
        Assert.Same(first, a.GetService<LogService>());
        Assert.Same(a, first.Scene);
        Assert.NotSame(first, b.GetService<LogService>());
        // A single "created" after two GetService calls shows that the second call made nothing
        // new.
        Assert.Equal(new[] { "created" }, first.Log);
        // FindService only looks: nobody asked Main for this service, so the answer is null and
        // none is made.
        Assert.Null(Runtime.Scenes.ActiveScene.FindService<LogService>());
        Assert.Same(a, first.GameObject.Scene);
    }

    [Fact]
    public void Unloading_tells_the_service_first_lets_the_objects_reach_it_while_they_go_then_ends_it()
    {
        Scene a = Load("StageA");
        Host.RunFrame();
        LogService service = a.GetService<LogService>();

        Runtime.Scenes.UnloadSceneAsync("StageA");
        Host.RunFrame();

        // The test still holds the service, so its list can be read after the end. "member
        // destroyed" comes before "destroyed" because the scene's objects go while the service can
        // still be found.
        Assert.Equal(new[] { "created", "unloading", "member destroyed", "destroyed" }, service.Log);
        Assert.True(service.IsDestroyed);
        Assert.Null(a.FindService<LogService>());
        // After the unload GetService throws and names the scene, where on a loaded scene it would
        // have made a new service.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => a.GetService<LogService>());
        Assert.Contains("StageA", e.Message);
    }

    [Fact]
    public void A_registry_keeps_its_scenes_members_in_joining_order_drops_the_destroyed_and_goes_with_the_scene()
    {
        Scene a = Load("StageA");
        Scene b = Load("StageB");
        Member inA = EngineObject.FindObjectsOfType<Member>().Single(m => m.GameObject.Scene == a);
        Member inB = EngineObject.FindObjectsOfType<Member>().Single(m => m.GameObject.Scene == b);
        var later = new GameObject("later");
        // Done before the member registers, because Of picks the registry by the scene its
        // argument is in.
        Runtime.Scenes.MoveGameObjectToScene(later, a);
        Member laterMember = later.AddComponent<Member>();
        SceneRegistry<Member>.Of(inA).Add(inA);
        SceneRegistry<Member>.Of(laterMember).Add(laterMember);
        // A repeated Add must neither duplicate inA nor move it behind laterMember.
        SceneRegistry<Member>.Of(inA).Add(inA);
        SceneRegistry<Member>.Of(inB).Add(inB);

        Assert.Equal(new[] { inA, laterMember }, a.GetService<SceneRegistry<Member>>().Items);
        Assert.Equal(new[] { inA, laterMember, inB }, SceneRegistry<Member>.InLoadedScenes(Runtime.Scenes));

        // Nothing removes inA from the registry by hand; its destruction alone takes it off the
        // list.
        EngineObject.Destroy(inA.GameObject);
        Host.RunFrame();
        Assert.Equal(new[] { laterMember }, a.GetService<SceneRegistry<Member>>().Items);

        Runtime.Scenes.UnloadSceneAsync("StageA");
        Host.RunFrame();
        Assert.False(laterMember, "an object moved into a scene unloads with it");
        Assert.Equal(new[] { inB }, SceneRegistry<Member>.InLoadedScenes(Runtime.Scenes));
    }

    [Fact]
    public void Nothing_moves_into_a_scene_that_has_unloaded()
    {
        Scene a = Load("StageA");
        Runtime.Scenes.UnloadSceneAsync("StageA");
        Host.RunFrame();

        var go = new GameObject("loose");
        Assert.Throws<InvalidOperationException>(() => Runtime.Scenes.MoveGameObjectToScene(go, a));
    }

    /// <summary>Writes its hooks, and those of the scene's members as they go, into its own log.</summary>
    public sealed class LogService : SceneService
    {
        public readonly List<string> Log = new();

        protected internal override void OnServiceCreated() => Log.Add("created");

        protected internal override void OnSceneUnloading() => Log.Add("unloading");

        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    public sealed class Member : Component
    {
        /// <summary>
        /// Uses FindService, so a scene that never made a LogService, as in the registry test, gets
        /// none during teardown and the null check skips the entry.
        /// </summary>
        protected internal override void OnDestroy()
        {
            LogService? service = GameObject.Scene?.FindService<LogService>();
            service?.Log.Add("member destroyed");
        }
    }
}
