/*
 * Covers the small helpers of the game: array edits, constant-style names, stored numbers, the
 * object pool, overlap checks and several components that act over time or on contact. The pure
 * helpers are checked by their return values. The component tests build GameObjects, advance the
 * engine through Host from the base fixture, and then read transforms, logs or event lists. Frame
 * counts matter in these tests, since physics, destruction and timers move on only when frames are
 * run.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Storage;
using Dreamdig.Game.Util;

namespace Dreamdig.Game.Tests.Util;

public sealed class ToolboxTests : UtilHostFixture
{
    /// <summary>
    /// Flattens an array to text so that a row can be compared and printed as a string. An empty
    /// slot shows as "_", and an empty array gives "".
    /// </summary>
    private static string Show(string?[] items) => string.Join(",", items.Select(i => i ?? "_"));

    /// <summary>
    /// The edits run while the table is built, so the theory receives finished text. Indices are
    /// pulled into the array: swapping 0 with 5 in three elements swaps 0 with 2. Inserting at 3 is
    /// pulled to 2 as well, so the new slot lands before the last element and not after it.
    /// </summary>
    public static TheoryData<string, string, string> ArrayEdits => new()
    {
        { "swap past the end", Show(ArrayExt.Swap(new[] { "a", "b", "c" }, 0, 5)), "c,b,a" },
        { "swap before the start", Show(ArrayExt.Swap(new[] { "a", "b", "c" }, -1, 1)), "b,a,c" },
        { "insert at the end index", Show(ArrayExt.InsertAt(new[] { "a", "b", "c" }, 3)), "a,b,_,c" },
        { "insert at the start", Show(ArrayExt.InsertAt(new[] { "a", "b", "c" }, 0)), "_,a,b,c" },
        { "sub-array past the end", Show(ArrayExt.SubArray(new[] { "a", "b", "c" }, 1, 10)), "b,c" },
        { "sub-array of negative length", Show(ArrayExt.SubArray(new[] { "a", "b", "c" }, 1, -2)), "" },
        { "remove the first of equals", Show(ArrayExt.Remove(new[] { "a", "b", "a" }, "a")), "b,a" },
        { "remove a missing element", Show(ArrayExt.Remove(new[] { "a", "b" }, "z")), "a,b" },
        { "remove at an index", Show(ArrayExt.RemoveAt(new[] { "a", "b", "c" }, 1)), "a,c" },
        { "remove duplicates", Show(ArrayExt.RemoveDuplicates(new[] { "b", "a", "b", "c", "a" })), "b,a,c" },
        { "add", Show(ArrayExt.Add(new[] { "a" }, "b")), "a,b" },
        { "add range", Show(ArrayExt.AddRange(new[] { "a" }, new[] { "b", "c" })), "a,b,c" },
        { "index of", ArrayExt.IndexOf(new[] { "a", "b" }, "b") + "/" + ArrayExt.IndexOf(new[] { "a" }, "z"), "1/-1" },
    };

    [Theory]
    [MemberData(nameof(ArrayEdits))]
    public void Array_edits_clamp_their_indices_and_keep_the_first_of_equal_elements(string edit, string result, string expected) =>
        Assert.True(expected == result, $"{edit}: expected \"{expected}\", got \"{result}\"");

    /// <summary>
    /// An underscore goes in where a capital follows a lower-case letter or a digit, as
    /// "level2Stage" shows. "XMLReader" has no such place and stays in one piece. White space is
    /// gone without leaving a break, so "coin Widget" splits because n meets W, while "Widget
    /// tally" runs together.
    /// </summary>
    [Theory]
    [InlineData("myVariableName", "MY_VARIABLE_NAME")]
    [InlineData("XMLReader", "XMLREADER")]
    [InlineData("coin Widget tally", "COIN_WIDGETTALLY")]
    [InlineData("level2Stage", "LEVEL2_STAGE")]
    [InlineData("", "")]
    public void Const_case_splits_after_lower_case_letters_and_drops_white_space(string input, string expected) =>
        Assert.Equal(expected, StringUtils.ConvertToConstCase(input));

    [Fact]
    public void Stored_64_bit_numbers_read_the_default_when_missing_and_0_when_not_a_number()
    {
        Assert.Equal(9L, PreferencesExtension.GetLong("missing", 9L));
        PreferencesExtension.SetLong("big", long.MaxValue);
        // Writes text straight to the store under a key that GetLong reads later. The key exists,
        // so the default of 9 does not apply, and text that is no number reads as 0.
        DevicePrefs.SetString("junk", "twelve");
        PreferencesExtension.SetBool("flag", true);

        Assert.Equal(long.MaxValue, PreferencesExtension.GetLong("big", 0));
        Assert.Equal(0L, PreferencesExtension.GetLong("junk", 9L));
        Assert.True(PreferencesExtension.GetBool("flag", false));
        Assert.False(PreferencesExtension.GetBool("missing", false));
        // Reading the flag as an int pins its stored form: true is kept as 1.
        Assert.Equal(1, DevicePrefs.GetInt("flag"));
    }

    /// <summary>
    /// The pool is filled with two copies, so the third request is the first one it cannot meet
    /// from stock. A fixed pool answers null, so callers must check for it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_drained_pool_hands_out_nothing_when_fixed_and_a_new_copy_when_dynamic(bool dynamic, bool expectNone)
    {
        var parent = new GameObject("Pool");
        var template = new GameObject("Coin").AddComponent<BoxCollider>();
        var pool = new Pool<BoxCollider>(dynamic, template, 2, parent.Transform);
        var elsewhere = new GameObject("Elsewhere");

        BoxCollider first = pool.GetElement(elsewhere.Transform, false)!;
        BoxCollider second = pool.GetElement()!;
        BoxCollider? third = pool.GetElement();

        Assert.Equal("Coin", first.GameObject.Name);
        Assert.Same(elsewhere.Transform, first.Transform.Parent);
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        Assert.Equal(expectNone, third == null);
        // Returning an element switches it off and moves it back under the pool's parent, even
        // though it was handed out under another one. The other copies are still out, so the next
        // request must give this same object, in both modes.
        pool.ReturnElement(first);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Same(first, pool.GetElement());
    }

    [Fact]
    public void Spawned_objects_overlap_only_when_their_colliders_penetrate_and_concave_meshes_are_skipped_with_a_line()
    {
        GameObject target = Box("Target", Vector3.Zero);
        GameObject touching = Box("Touching", new Vector3(0.9f, 0, 0));
        GameObject beside = Box("Beside", new Vector3(1.5f, 0, 0));
        var mesh = new GameObject("Cave");
        mesh.AddComponent<MeshCollider>();

        // The cave sits at the origin, right on the target, and would count if it were not skipped
        // for its concave mesh. The target is in its own list and must be skipped too, or it would
        // overlap itself. The crate beside it is 1.5 away, which leaves a gap of 0.5 between unit
        // boxes.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new[] { beside, mesh, target }, 5f));
        Assert.Contains("Overlapping will happen. Cave needs a convex mesh collider", DebugLog.Recent);
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new[] { beside, touching }, 5f));
        // The last argument is a distance limit: the box 0.9 away penetrates the target but lies
        // beyond 0.5, so it is not considered.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new[] { touching }, 0.5f), "too far to count");
        // An object with no collider is reported as intersecting even when there is nothing to
        // hit, so true does not prove that another object is in the way.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(new GameObject("Bare"), Array.Empty<GameObject>(), 1f));
    }

    [Fact]
    public void A_time_stopper_holds_game_time_while_it_lives_and_gives_the_old_scale_back()
    {
        Time.TimeScale = 0.5f;
        var stopper = new GameObject("Stopper");
        stopper.AddComponent<TimeStopper>();
        Host.RunFrame();
        // A write from outside lasts until the stopper's next frame.
        Time.TimeScale = 1f;
        Host.RunFrame();
        float before = Time.TimeSinceStart;
        Host.RunFrames(3);

        Assert.Equal(before, Time.TimeSinceStart);
        GameObject.Destroy(stopper);
        Host.RunFrame();
        // The scale that comes back is the 0.5 from before the stopper, not the 1 written while it
        // was alive. The frame after Destroy is needed for the removal to take effect.
        Assert.Equal(0.5f, Time.TimeScale);
    }

    /// <summary>
    /// Half a second in 30 frames fits a frame of a sixtieth of a second, and counting from the
    /// first frame adds one. The checks leave a frame of slack: in the first row the object must be
    /// alive after 29 frames and gone after 31.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 31)]
    public void Kill_me_please_destroys_its_object_after_its_time_from_creation_or_first_frame(bool onAwake, int framesToDie)
    {
        var go = new GameObject("Doomed");
        // The object is switched off before the component is added, so that both fields are set
        // before the component wakes and starts its timer.
        go.SetActive(false);
        KillMePlease kill = go.AddComponent<KillMePlease>();
        kill.m_onAwake = onAwake;
        kill.m_killTime = 0.5f;
        go.SetActive(true);

        Host.RunFrames(framesToDie - 1);
        Assert.True(go);
        Host.RunFrames(2);
        Assert.False(go);
    }

    [Fact]
    public void A_shake_jumps_between_its_start_and_one_magnitude_back_along_its_axis()
    {
        var go = new GameObject("Shaker");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        Shake shake = go.AddComponent<Shake>();
        shake.m_axis = Shake.Axis.y;
        shake.m_magnitude = 4f;
        var seen = new HashSet<float>();

        for (int i = 0; i < 40; i++)
        {
            Host.RunFrame();
            Assert.Equal(new Vector2(1, 3), new Vector2(go.Transform.LocalPosition.X, go.Transform.LocalPosition.Z));
            seen.Add(go.Transform.LocalPosition.Y);
        }

        // The shake goes one way only: from 2 it jumps to 2 - 4 = -2 and never to 6. Sets compare
        // without order, and both positions must have been seen in the forty frames.
        Assert.Equal(new HashSet<float> { 2f, -2f }, seen);
    }

    [Fact]
    public void Collision_and_trigger_forwarders_run_their_lists_on_real_contacts()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(10, 1, 10);
        floor.AddComponent<BoxCollider>();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        // The crate spans 2 to 3 in height and starts inside the zone, which spans 1.5 to 2.5. It
        // has left the zone once its centre is below 1, and lands with its centre at 0.5, so the
        // exit comes before the hit.
        GameObject crate = Box("Crate", new Vector3(0, 2.5f, 0));
        crate.AddComponent<Rigidbody>();
        var log = new List<string>();
        ExecuteOnCollision onCollision = crate.AddComponent<ExecuteOnCollision>();
        onCollision.m_onEnterEvents = new();
        onCollision.m_onEnterEvents.AddListener(c => log.Add("hit " + c.GameObject.Name));
        onCollision.m_onStayEvents.AddListener(c => log.Add("stay " + c.GameObject.Name));
        ExecuteOnTrigger onTrigger = zone.AddComponent<ExecuteOnTrigger>();
        onTrigger.m_onEnterEvents.AddListener(c => log.Add("in " + c.GameObject.Name));
        onTrigger.m_onExitEvents.AddListener(c => log.Add("out " + c.GameObject.Name));

        Host.RunFrames(120);

        // Stay events repeat for as long as the crate rests, so the log is reduced to the first
        // appearance of each line before the order is compared.
        Assert.Equal(new[] { "in Crate", "out Crate", "hit Floor", "stay Floor" }, log.Distinct().Take(4));
    }

    [Fact]
    public void A_flat_trigger_hears_what_passes_it_in_the_picture_whatever_the_depth_and_a_deep_one_only_what_passes_through()
    {
        var heard = new List<string>();
        foreach ((string name, bool flat) in new[] { ("Flat", true), ("Deep", false) })
        {
            var zone = new GameObject(name);
            // The two zones stand 20 apart, so neither can hear the balls dropped over the other.
            zone.Transform.Position = new Vector3(flat ? -10 : 10, 2, 0);
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 0.5f, 0.2f);
            box.IsTrigger = true;
            if (flat)
            {
                zone.AddComponent<ExecuteOnTrigger2D>().m_events.AddListener(c => heard.Add(name + " " + c.GameObject.Name));
            }
            else
            {
                zone.AddComponent<ExecuteOnTrigger>().m_onEnterEvents.AddListener(c => heard.Add(name + " " + c.GameObject.Name));
            }
            // One ball falls through the zone's own depth, one well in front of it.
            foreach (float z in new[] { 0f, -6f })
            {
                var ball = new GameObject($"Ball z={z}");
                ball.Transform.Position = new Vector3(zone.Transform.Position.X, 4, z);
                ball.AddComponent<SphereCollider>().Radius = 0.3f;
                ball.AddComponent<Rigidbody>();
            }
        }

        Host.RunFrames(90);

        // The names are sorted, so the order of arrival does not matter, but a ball reported twice
        // would fail. The ball at z = -6 misses the deep zone, whose box reaches only 0.1 either
        // side of its centre.
        Assert.Equal(new[] { "Deep Ball z=0", "Flat Ball z=-6", "Flat Ball z=0" }, heard.Order());
    }

    [Fact]
    public void A_flat_trigger_without_a_trigger_box_says_so_once_and_hears_nothing()
    {
        var zone = new GameObject("Plain");
        zone.AddComponent<BoxCollider>();
        // Clears earlier lines so that the count below covers this zone alone. The message must
        // appear once, not once per frame.
        DebugLog.ClearRecent();
        var heard = new List<Collider>();

        zone.AddComponent<ExecuteOnTrigger2D>().m_events.AddListener(heard.Add);
        GameObject crate = Box("Crate", new Vector3(0, 3, 0));
        crate.AddComponent<Rigidbody>();
        Host.RunFrames(60);

        Assert.Single(DebugLog.Recent, l => l.Contains("'Plain' (ExecuteOnTrigger2D): it needs a box collider marked as a trigger", StringComparison.Ordinal));
        Assert.Empty(heard);
    }

    [Fact]
    public void The_model_swapper_keeps_one_copy_as_its_first_child_and_the_same_template_again_changes_nothing_unless_forced()
    {
        var holder = new GameObject("Holder");
        ModelSwapper swapper = holder.AddComponent<ModelSwapper>();
        int updates = 0;
        swapper.ModelUpdatedEvent.AddListener(() => updates++);
        var hat = new GameObject("Hat");
        hat.Transform.Position = new Vector3(5, 5, 5);
        var cap = new GameObject("Cap");

        Assert.True(swapper.UpdateModel(hat, false));
        // The same template without force returns false and raises no event. The three updates
        // counted below are the first hat, the cap and the forced refresh.
        Assert.False(swapper.UpdateModel(hat, false));
        Assert.Equal(Vector3.Zero, swapper.ModelInstance!.Transform.LocalPosition);
        Assert.True(swapper.UpdateModel(cap, false));
        Assert.True(swapper.RefreshModel());

        // No frame has been run, so the replaced copies must have left the holder at once, not at
        // the end of a frame.
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.StartsWith("Cap", swapper.ModelInstance!.Name);
        Assert.Null(swapper.ShootingModelInstance);
        Assert.Equal(3, updates);
        // False here does not mean that nothing changed: a null template removes the current model
        // and leaves the holder empty.
        Assert.False(swapper.UpdateModel(null, false));
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    /// <summary>
    /// Makes a static box with the collider's default size. Tests that need it to fall add a
    /// Rigidbody themselves.
    /// </summary>
    private static GameObject Box(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
