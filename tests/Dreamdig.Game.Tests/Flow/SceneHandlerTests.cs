/*
 * Drives SceneHandler with small scenes registered in Scenes, each a piece with a SceneRoot whose
 * end point decides where the next piece goes. A test registers its pieces, asks the singleton
 * handler to load or unload a scenario under a string key, and then runs host frames, because
 * placement, destruction and callbacks are only complete on a later frame. Results are read from
 * the handler's two maps, which share the scenario key, from its position for the next root, and
 * from the SceneRoot objects alive in the engine. Nearly all pieces run along X, so an expected
 * position is a plain sum of end points and offsets.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Tests.Services;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public sealed class SceneHandlerTests : FlowTestBase
{
    /// <summary>A piece whose root starts at its origin and ends at <paramref name="end"/>.</summary>
    private void AddPiece(string name, Vector3 end, Vector3? endForward = null) => Scenes.Add(name, make =>
    {
        GameObject root = make(name + "Root");
        var sceneRoot = root.AddComponent<SceneRoot>();
        sceneRoot.SetEndPoint(end);
        // A piece ends facing +Z unless told otherwise, which is the direction an unturned piece
        // faces, so it leaves the heading of the next one unchanged.
        sceneRoot.SetEndPointForward(endForward ?? Vector3.UnitZ);
        make(name + "Prop");
    });

    /// <summary>
    /// Single throws when no root or more than one has the name, so ask only for a piece that is
    /// loaded exactly once.
    /// </summary>
    private Vector3 RootPosition(string piece) => GameObject.FindObjectsOfType<SceneRoot>().Single(r => r.Name == piece + "Root").Transform.Position;

    [Fact]
    public void A_scenario_calls_back_one_frame_after_its_loads_with_every_piece_placed_end_to_start()
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(10, 0, 0));
        AddPiece("C", new Vector3(10, 0, 0));
        SceneHandler handler = SceneHandler.Instance;
        int loadedAtFrame = -1;
        string[]? loadedWhenCalledBack = null;

        int requestFrame = -1;
        // The request is made from inside a running frame, so requestFrame and the frame seen by
        // the callback are counted on the same footing.
        DuringNextFrame(() =>
        {
            requestFrame = Host.FrameCount;
            handler.LoadScenario("l0s0", ["A", "B", "C"], () =>
            {
                loadedAtFrame = Host.FrameCount;
                // Captured inside the callback, since a check after the frames have run could not
                // show that the scenes were already loaded when it fired.
                loadedWhenCalledBack = LoadedSceneNames();
            });
        });
        // One frame makes the request, the next delivers the callback, and the third is spare: a
        // second callback there would overwrite loadedAtFrame and fail the comparison.
        Host.RunFrames(3);

        Assert.Equal(requestFrame + 1, loadedAtFrame);
        Assert.Equal(new[] { "A", "B", "C" }, loadedWhenCalledBack);
        Assert.Equal(new[] { "A", "B", "C" }, handler.LoadedSceneNames["l0s0"]);
        Assert.Equal(3, handler.GetAllRootsForScenario("l0s0").Count);
        Assert.Equal(new[] { 0f, 10f, 20f }, new[] { "A", "B", "C" }.Select(p => RootPosition(p).X));
        // Three pieces of length 10 start at 0, 10 and 20, so the next root belongs at 30.
        Assert.Equal(new Vector3(30, 0, 0), handler.PositionForNextRoot);
        Assert.Equal(Vector3.Zero, handler.OrientationForNextRoot);
    }

    [Fact]
    public void The_next_stage_continues_where_the_last_one_ended_plus_the_start_offset()
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(5, -2, 0));
        SceneHandler handler = SceneHandler.Instance;
        // The offset is added once at the start of each scenario: A starts at 0 + 1 and ends at
        // 11, then B starts at 11 + 1 = 12 and ends at 12 + 5 = 17.
        handler.Configure(new Vector3(1, 0, 0), useOrientation: false);

        handler.LoadScenario("l0s0", ["A"], null);
        Host.RunFrames(2);
        Vector3 firstEnd = handler.PositionForNextRoot;
        // The second load starts only in the unload callback, so the run below must cover both
        // waits, one after the other.
        handler.UnloadScenario("l0s0", () => handler.LoadScenario("l0s1", ["B"], null));
        Host.RunFrames(4);

        Assert.Equal(new Vector3(11, 0, 0), firstEnd);
        Assert.Equal(new Vector3(12, 0, 0), RootPosition("B"));
        // This is the start before the offset is added, 11, and not the 12 where B's root stands.
        Assert.Equal(new Vector3(11, 0, 0), handler.LastScenarioStartlPosition);
        Assert.Equal(new Vector3(17, -2, 0), handler.PositionForNextRoot);
        Assert.Equal(new[] { "B" }, LoadedSceneNames());
    }

    /// <summary>
    /// The first scenario spans 0 to 10 and the second 10 to 20. Reset goes back to 0, while
    /// keeping the same position reuses the second one's start, 10, instead of continuing from its
    /// end at 20.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 10f)]
    public void Reset_and_keep_choose_where_a_scenario_starts(bool resetPosition, bool keepSamePos, float expectedX)
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(10, 0, 0));
        SceneHandler handler = SceneHandler.Instance;
        handler.LoadScenario("first", ["A"], null);
        Host.RunFrames(2);
        // The same piece is loaded again under another key, so two roots named ARoot exist from
        // here on and only B can be looked up by name.
        handler.LoadScenario("second", ["A"], null);
        Host.RunFrames(2);

        handler.LoadScenario("third", ["B"], null, resetPosition, keepSamePos);
        Host.RunFrames(2);

        Assert.Equal(expectedX, RootPosition("B").X);
    }

    [Fact]
    public void Unloading_forgets_the_key_at_once_destroys_its_pieces_and_calls_back_a_frame_later()
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(10, 0, 0));
        SceneHandler handler = SceneHandler.Instance;
        handler.LoadScenario("l0s0", ["A", "B"], null);
        Host.RunFrames(2);
        var calls = new List<int>();

        handler.UnloadScenario("l0s0", () => calls.Add(Host.FrameCount));
        // Read before any frame runs, which proves that the key leaves both maps inside the call
        // and not along with the delayed destruction.
        bool forgottenAtOnce = !handler.LoadedSceneNames.ContainsKey("l0s0") && !handler.LoadedSceneRoots.ContainsKey("l0s0");
        int first = Host.FrameCount;
        Host.RunFrame();
        // The key is already gone by now, yet the callback must still arrive one frame later, at
        // first + 2, or a caller chaining a load onto it would wait forever.
        handler.UnloadScenario("l0s0", () => calls.Add(Host.FrameCount));
        Host.RunFrames(2);

        Assert.True(forgottenAtOnce);
        Assert.Equal(new[] { first + 1, first + 2 }, calls);
        Assert.Empty(LoadedSceneNames());
        Assert.Empty(GameObject.FindObjectsOfType<SceneRoot>());
    }

    [Fact]
    public void Unload_all_empties_both_maps_and_unloads_every_scenario()
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(10, 0, 0));
        SceneHandler handler = SceneHandler.Instance;
        handler.LoadScenario("one", ["A"], null);
        handler.LoadScenario("two", ["B"], null);
        Host.RunFrames(2);
        bool called = false;

        handler.UnloadAll(() => called = true);
        Host.RunFrames(2);

        Assert.True(called);
        Assert.Empty(handler.LoadedSceneNames);
        Assert.Empty(handler.LoadedSceneRoots);
        Assert.Empty(LoadedSceneNames());
    }

    [Fact]
    public void A_piece_unloaded_on_its_own_takes_its_root_out_of_its_scenario()
    {
        AddPiece("A", new Vector3(10, 0, 0));
        AddPiece("B", new Vector3(10, 0, 0));
        SceneHandler handler = SceneHandler.Instance;
        handler.LoadScenario("l0s0", ["A", "B"], null);
        Host.RunFrames(2);

        // The scene is unloaded without going through the handler, which must still drop the root
        // from its own map so that no destroyed root stays listed.
        Assert.True(SceneHelper.UnloadScene("B"));
        Host.RunFrames(2);

        Assert.Equal(new[] { "ARoot" }, handler.GetAllRootsForScenario("l0s0").Select(r => r.Name));
        Assert.Equal(new[] { "ARoot" }, handler.LoadedSceneRoots["l0s0"].Select(r => r.Name));
    }

    [Fact]
    public void A_piece_without_a_scene_root_is_still_unloaded_with_its_scenario()
    {
        // With no SceneRoot in the scene there is no root to find it by, so the unload has to work
        // from the scenario's scene names.
        Scenes.Add("Bare", make => make("Loose"));
        SceneHandler handler = SceneHandler.Instance;
        handler.LoadScenario("l0s0", ["Bare"], null);
        Host.RunFrames(2);

        handler.UnloadScenario("l0s0", null);
        Host.RunFrames(2);

        Assert.Empty(LoadedSceneNames());
    }

    [Fact]
    public void An_empty_scene_list_still_calls_back_one_frame_later()
    {
        SceneHandler handler = SceneHandler.Instance;
        int calledAt = -1;

        int requested = -1;
        DuringNextFrame(() =>
        {
            requested = Host.FrameCount;
            handler.LoadScenario("l0s0", [], () => calledAt = Host.FrameCount);
        });
        Host.RunFrames(3);

        Assert.Equal(requested + 1, calledAt);
        // The key is registered even with nothing to load; a missing key would make this lookup
        // throw.
        Assert.Empty(handler.LoadedSceneNames["l0s0"]);
    }

    [Fact]
    public void With_orientation_each_piece_faces_the_direction_the_previous_one_ends_in()
    {
        // A ends at (0, 0, 10) facing +X, so B stands there turned from +Z to +X. B's own end of
        // 10 along Z then points along X, which puts the next root at (10, 0, 10).
        AddPiece("A", new Vector3(0, 0, 10), endForward: Vector3.UnitX);
        AddPiece("B", new Vector3(0, 0, 10));
        SceneHandler handler = SceneHandler.Instance;
        handler.Configure(Vector3.Zero, useOrientation: true);

        handler.LoadScenario("l0s0", ["A", "B"], null);
        Host.RunFrames(2);

        SceneRoot b = GameObject.FindObjectsOfType<SceneRoot>().Single(r => r.Name == "BRoot");
        Assert.Equal(new Vector3(0, 0, 10), b.Transform.Position);
        // Turning a vector leaves rounding errors, so the rotated results are compared by distance
        // and not for equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, b.Transform.Forward) < 1e-5f, $"forward {b.Transform.Forward}");
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), handler.PositionForNextRoot) < 1e-4f, $"next {handler.PositionForNextRoot}");
    }
}
